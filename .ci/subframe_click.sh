#!/usr/bin/env bash
# A click and a key tap shorter than a frame must not be lost. Run under a virtual screen with xdotool:
# plays the first level in a 540 x 960 window, taps F (the fight starts at once: no balls on either side, a win),
# waits for the end screen and clicks NEXT LEVEL with no delay between press and release. Passes when the run
# report shows the second level's scene.
set -euo pipefail
data="$(mktemp -d)"
dotnet src/Game.Desktop/bin/Debug/net10.0/CannonClash.dll --data-dir "$data" --level 0 --frames 600 --window-size 540x960 \
  --report "$data/report.json" > "$data/out.txt" 2>&1 &
game=$!
win=""
for _ in $(seq 1 300); do
  win=$(xdotool search --name "Cannon Clash" 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  sleep 0.2
done
if [ -z "$win" ]; then echo "sub-frame click: the game's window did not appear within 60 s"; cat "$data/out.txt"; exit 1; fi
sleep 1
eval "$(xdotool getwindowgeometry --shell "$win")"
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
