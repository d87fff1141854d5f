#!/usr/bin/env bash
# A click and a key tap shorter than a frame must not be lost. Run under a virtual screen with xdotool:
# plays the first level in a 540 x 960 window, fires one shot (the first level aims at its big middle platform),
# taps F once its crowd is in (the fight starts at once: a win), waits for the end screen and clicks NEXT LEVEL
# with no delay between press and release. Passes when the run report shows the second level's scene.
set -euo pipefail
. "$(dirname "$0")/game_window.sh"
data="$(mktemp -d)"
dotnet src/Game.Desktop/bin/Debug/net10.0/CannonClash.dll --data-dir "$data" --level 0 --frames 900 --window-size 540x960 \
  --report "$data/report.json" > "$data/out.txt" 2>&1 &
game=$!
game_window "sub-frame click"
sleep 1
eval "$(xdotool getwindowgeometry --shell "$win")"
sleep 2
xdotool mousemove $((X + 270)) $((Y + 600)); sleep 0.2; xdotool mousedown 1
for i in $(seq 1 10); do xdotool mousemove $((X + 270)) $((Y + 600 - i * 5)); sleep 0.05; done
sleep 0.4; xdotool mouseup 1
sleep 5 # the ball lands and its crowd fills before F (F takes a ball still in the air out)
xdotool mousemove $((X + 270)) $((Y + 300))
xdotool key --delay 0 f
for _ in $(seq 1 100); do
  grep -q "Game Ended : True" "$data/game.log" 2>/dev/null && break
  sleep 0.2
done
sleep 4 # the end screen's reveal
xdotool mousemove $((X + 270)) $((Y + 640))
sleep 0.3
xdotool mousedown 1 mouseup 1
wait "$game"
if grep -q '"scene": 2' "$data/report.json"; then echo "sub-frame click: passed"; else echo "sub-frame click: NEXT LEVEL was not pressed"; cat "$data/report.json"; exit 1; fi
