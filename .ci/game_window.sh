# Sourced by the window checks. game_window CHECK waits up to 60 s for the game's window (the game's process id in
# $game, its output in $data/out.txt) and sets win. When no window comes it prints the game's output and exits: with
# 3 when the game found no display (so on_screen tries once more on a new screen), else with 1.
game_window() {
  win=""
  for _ in $(seq 1 300); do
    win=$(xdotool search --name "Cannon Clash" 2>/dev/null | head -1 || true)
    [ -n "$win" ] && break
    kill -0 "$game" 2>/dev/null || break # the game ended without a window
    sleep 0.2
  done
  [ -n "$win" ] && return 0
  echo "$1: no window"
  cat "$data/out.txt"
  local code=0
  wait "$game" 2>/dev/null || code=$?
  [ "$code" -eq 3 ] && exit 3
  exit 1
}
