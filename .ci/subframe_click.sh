#!/usr/bin/env bash
# A click and a key tap shorter than a frame must not be lost. Run under a virtual screen with xdotool:
# plays the first level in a 540 x 960 window, fires one shot (the first level aims at its big middle platform),
# taps F once its crowd is in (the fight starts at once: a win), waits for the end screen and clicks NEXT LEVEL
# with no delay between press and release. Passes when the run report shows the second level's scene.
set -euo pipefail
. "$(dirname "$0")/game_window.sh"
. "$(dirname "$0")/first_level.sh"
data="$(mktemp -d)"
dotnet src/Game.Desktop/bin/Debug/net10.0/CannonClash.dll --data-dir "$data" --level 0 --frames 900 --window-size 540x960 \
  --report "$data/report.json" > "$data/out.txt" 2>&1 &
game=$!
game_window "sub-frame click"
sleep 1
eval "$(xdotool getwindowgeometry --shell "$win")"
sleep 2
first_level_win || echo "sub-frame click: level 1 was not won"
xdotool mousemove $((X + 270)) $((Y + 640))
sleep 0.3
xdotool mousedown 1 mouseup 1
wait "$game"
if grep -q '"scene": 2' "$data/report.json"; then echo "sub-frame click: passed"; else echo "sub-frame click: NEXT LEVEL was not pressed"; cat "$data/report.json"; exit 1; fi
