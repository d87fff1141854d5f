#!/usr/bin/env bash
# Zero-delay clicks on Windows: the Windows build under Wine, in a 540 x 960 window on a virtual screen (run it under
# .ci/on_screen), plays level 1 as a player would: one shot (the first level aims at its big middle platform), F once
# its crowd is in (the fight starts at once: a win), and on the end screen a press and release of the left button with
# no delay between them on NEXT LEVEL. The click counts when the second level starts (its "start" line in
# analytics.jsonl). Each run is a fresh game; every run must count. A run whose window never comes ends the check
# (game_window.sh: with exit code 3 when the game found no display, so on_screen tries a new screen).
#   .ci/wine_clicks.sh WINDOWS_BUILD_FOLDER [RUNS [SHOTS_FOLDER]]   (WINEPREFIX set to a prefix made with wineboot)
# With SHOTS_FOLDER (and ImageMagick's import), each run's end screen before the click and the screen after it are
# saved there.
# Keys go to the window with the X input focus. With no window manager the focus follows the pointer, so a key sent
# while the pointer is off the window (or sent to it with xdotool's --window) reaches no window under Wine: the script
# gives the window the focus (xdotool windowfocus), as a window manager does when a window opens.
set -euo pipefail
. "$(dirname "$0")/game_window.sh"
. "$(dirname "$0")/first_level.sh"
build="$1"
runs="${2:-10}"
shots="${3:-}"
export WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0
winpath() { echo "Z:${1//\//\\}"; }

# one run: 0 when NEXT LEVEL took the click, 1 when the end screen stayed, 2 when the run broke before the click
run() {
  local name X Y WIDTH HEIGHT SCREEN WINDOW
  data="$1" name="$(basename "$1")"
  mkdir -p "$data"
  wine "$build/CannonClash.exe" --data-dir "$(winpath "$data")" --level 0 --window-size 540x960 > "$data/out.txt" 2>&1 &
  game=$!
  game_window "zero-delay clicks under Wine"
  sleep 3
  eval "$(xdotool getwindowgeometry --shell "$win")"
  timeout 10 xdotool windowfocus --sync "$win" || echo "the window did not take the focus"
  if ! first_level_win; then
    echo "level 1 was not won: $(grep "Game Ended" "$data/game.log" 2>/dev/null || echo "no end")"
    stop "$game"; return 2
  fi
  xdotool mousemove $((X + 270)) $((Y + 640))
  sleep 0.3
  shot "$name-end"
  xdotool mousedown 1 mouseup 1
  local took=1
  for _ in $(seq 1 40); do
    if grep -q '"status":"start","level":"02"' "$data/analytics.jsonl" 2>/dev/null; then took=0; break; fi
    sleep 0.2
  done
  shot "$name-after"
  stop "$game"
  return "$took"
}

shot() {
  if [ -n "$shots" ] && command -v import > /dev/null; then
    mkdir -p "$shots"
    import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" "$shots/$1.png"
  fi
}

# ends the game: Esc, the pause card's QUIT (Up from RESUME, Enter); Wine's processes go when it does not end
stop() {
  xdotool key Escape; sleep 0.4; xdotool key Up; sleep 0.4; xdotool key Return
  for _ in $(seq 1 50); do kill -0 "$1" 2>/dev/null || break; sleep 0.2; done
  if kill -0 "$1" 2>/dev/null; then wineserver -k || true; fi
  wait "$1" 2>/dev/null || true
}

work="$(mktemp -d)"
took=0 lost=0 broken=0
for i in $(seq 1 "$runs"); do
  set +e
  run "$work/run$i"
  code=$?
  set -e
  case "$code" in
    0) took=$((took + 1)) ;;
    1) lost=$((lost + 1)); echo "run $i: the zero-delay click on NEXT LEVEL was lost" ;;
    *) broken=$((broken + 1)); echo "run $i: did not reach the end screen" ;;
  esac
done
echo "zero-delay clicks on NEXT LEVEL under Wine: $took of $runs taken ($lost lost, $broken runs without an end screen)"
[ "$took" -eq "$runs" ]
