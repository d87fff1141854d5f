#!/usr/bin/env bash
# The front door played as a person would, in a 540 x 960 window on a virtual screen, driven with xdotool (run it
# under xvfb-run, or with DISPLAY set to a virtual screen): on a new player's progress, the title's LEVELS opens the
# map, level 1 is chosen, F starts the fight at once (every platform goes to the enemy: a loss), Enter on the end
# screen's TRY AGAIN plays it again, one shot (the first level aims at its big middle platform) and F win it (three
# stars), RETRY plays it again as a replay and the same shot wins it again, LEVELS shows the map again; Esc closes
# it, Esc pauses and the pause card's QUIT ends the game. Passes when the saved progress has the frontier on level 2
# and level 1's best at 3 stars, and analytics has the loss and marked the second win as a replay.
# Screenshots of each step go to the folder given as $1 (a new temporary folder otherwise), when ImageMagick's import
# is there.
set -euo pipefail
. "$(dirname "$0")/game_window.sh"
. "$(dirname "$0")/first_level.sh"
cd "$(dirname "$0")/.."
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
data="$(mktemp -d)"
dotnet src/Game.Desktop/bin/Debug/net10.0/CannonClash.dll --data-dir "$data" --window-size 540x960 > "$data/out.txt" 2>&1 &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT
game_window "front door walk"
sleep 3
eval "$(xdotool getwindowgeometry --shell "$win")"
shot() { if command -v import > /dev/null; then import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" "$out/$1.png"; fi; }
click() { xdotool mousemove $((X + $1)) $((Y + $2)); sleep 0.15; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep "${3:-0.6}"; }
key() { xdotool key "$1"; sleep 0.4; }
wins() { grep -c "Game Ended : True" "$data/game.log" 2>/dev/null || true; }
losses() { grep -c "Game Ended : False" "$data/game.log" 2>/dev/null || true; }
wait_win() {
  for _ in $(seq 1 200); do [ "$(wins)" -ge "$1" ] && break; sleep 0.2; done
  [ "$(wins)" -ge "$1" ] || { echo "front door walk: win $1 never came"; exit 1; }
  sleep 4 # the end screen's reveal
}

shot 1-title
click 270 545 1 # LEVELS
shot 2-map
click 140 238 2 # level 1, the frontier
shot 3-level1
xdotool mousemove $((X + 270)) $((Y + 450))
key f
for _ in $(seq 1 200); do [ "$(losses)" -ge 1 ] && break; sleep 0.2; done
[ "$(losses)" -ge 1 ] || { echo "front door walk: F at once did not lose"; exit 1; }
sleep 4 # the end screen's reveal
shot 4-loss
click 270 640 3 # TRY AGAIN
shot 5-again
first_level_shot
shot 5-shot
key f
wait_win 1
shot 6-first-win
click 138 657 3 # RETRY
shot 6-retry
first_level_shot
shot 6-shot
key f
wait_win 2
shot 7-second-win
click 410 657 1.5 # LEVELS
shot 8-map-after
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
wins = [e for e in events if e.get("status") == "complete" and e.get("level") == "01"]
losses = [e for e in events if e.get("status") == "fail" and e.get("level") == "01"]
problems = []
if p.get("Level_") != 1 or p.get("LevelShow_") != 2: problems.append(f"the frontier is {p.get('Level_')}/{p.get('LevelShow_')}, not 1/2")
if p.get("Stars_1") != 3: problems.append(f"level 1's best is {p.get('Stars_1')}, not 3 stars")
if [bool(e.get("replay")) for e in wins] != [False, True]: problems.append(f"level 1's wins were {wins}")
if len(losses) != 1: problems.append(f"level 1's losses were {losses}")
if problems: sys.exit("front door walk: " + "; ".join(problems))
print("front door walk: passed (level 1 lost to F at once, won with 3 stars, then won again as a replay; frontier on level 2)")
EOF
