#!/usr/bin/env bash
# The front door played as a person would, in a 540 x 960 window on a virtual screen, driven with xdotool (run it
# under xvfb-run, or with DISPLAY set to a virtual screen): with levels 1 and 2 won (1 and 2 stars), the title's
# LEVELS opens the map, level 3 is chosen, F starts the fight at once (no crowds: a win with one star), RETRY plays
# it again as a replay, one shot onto the middle platform and F (a win with three stars, NEW BEST), LEVELS shows the
# map again; Esc closes it, Esc pauses and the pause card's QUIT ends the game. Passes when the saved progress has
# the frontier on level 4 and level 3's best at 3 stars, and analytics marked the second win as a replay.
# Screenshots of each step go to the folder given as $1 (a new temporary folder otherwise), when ImageMagick's import
# is there.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
data="$(mktemp -d)"
printf '{ "Level_": 2, "LevelShow_": 3, "Stars_1": 1, "Stars_2": 2 }\n' > "$data/progress.json"
dotnet src/Game.Desktop/bin/Debug/net10.0/CannonClash.dll --data-dir "$data" --window-size 540x960 > "$data/out.txt" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do
  win=$(xdotool search --name "Cannon Clash" 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.2
done
[ -n "$win" ] || { echo "front door walk: no window"; cat "$data/out.txt"; exit 1; }
sleep 3
eval "$(xdotool getwindowgeometry --shell "$win")"
shot() { if command -v import > /dev/null; then import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" "$out/$1.png"; fi; }
click() { xdotool mousemove $((X + $1)) $((Y + $2)); sleep 0.15; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep "${3:-0.6}"; }
key() { xdotool key "$1"; sleep 0.4; }
wins() { grep -c "Game Ended : True" "$data/game.log" 2>/dev/null || true; }
wait_win() {
  for _ in $(seq 1 200); do [ "$(wins)" -ge "$1" ] && break; sleep 0.2; done
  [ "$(wins)" -ge "$1" ] || { echo "front door walk: win $1 never came"; exit 1; }
  sleep 4 # the end screen's reveal
}

shot 1-title
click 270 545 1 # LEVELS
shot 2-map
click 398 238 2 # level 3, the frontier
shot 3-level3
xdotool mousemove $((X + 270)) $((Y + 450))
key f
wait_win 1
shot 4-first-win
click 138 657 3 # RETRY
# one shot: press on the field and drag until the marker sits on the middle platform of the second row
xdotool mousemove $((X + 270)) $((Y + 600)); sleep 0.2; xdotool mousedown 1
for i in $(seq 1 10); do xdotool mousemove $((X + 270)) $((Y + 600 - i * 5)); sleep 0.05; done
sleep 0.4; xdotool mouseup 1
sleep 1.2 # the crowd lands before the other side's turn comes
key f
wait_win 2
shot 5-second-win
click 410 657 1.5 # LEVELS
shot 6-map-after
key Escape # the map closes
key Escape # the pause card
key Up     # from RESUME up to QUIT
key Return
for _ in $(seq 1 50); do kill -0 $game 2>/dev/null || break; sleep 0.2; done
kill -0 $game 2>/dev/null && { echo "front door walk: QUIT did not end the game"; exit 1; }
trap - EXIT

python3 - "$data" <<'EOF'
import json, sys
data = sys.argv[1]
p = json.load(open(f"{data}/progress.json"))
events = [json.loads(l) for l in open(f"{data}/analytics.jsonl") if l.strip()]
wins = [e for e in events if e.get("status") == "complete" and e.get("level") == "03"]
problems = []
if p.get("Level_") != 3 or p.get("LevelShow_") != 4: problems.append(f"the frontier is {p.get('Level_')}/{p.get('LevelShow_')}, not 3/4")
if p.get("Stars_3") != 3: problems.append(f"level 3's best is {p.get('Stars_3')}, not 3 stars")
if [bool(e.get("replay")) for e in wins] != [False, True]: problems.append(f"level 3's wins were {wins}")
if problems: sys.exit("front door walk: " + "; ".join(problems))
print("front door walk: passed (level 3 won with 1 star, then replayed to 3 stars; frontier on level 4)")
EOF
