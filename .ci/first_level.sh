# Sourced by the window checks that play level 1 (the window's place on the screen in X and Y, as xdotool
# getwindowgeometry --shell gives it). first_level_shot fires the shot that wins it: a press on the field, a short
# drag and a release (the first level keeps the marker on its big middle platform), then waits for the ball to land
# and its crowd to fill the platform. F after it starts the fight at once: a win.
first_level_shot() {
  local i
  xdotool mousemove $((X + 270)) $((Y + 600)); sleep 0.2; xdotool mousedown 1
  for i in $(seq 1 10); do xdotool mousemove $((X + 270)) $((Y + 600 - i * 5)); sleep 0.05; done
  sleep 0.4; xdotool mouseup 1
  sleep 5 # the ball lands and its crowd fills before F (F takes a ball still in the air out)
}

# first_level_win: that shot, then F with the pointer over the field; waits for the win in the game's log
# ($data/game.log) and for the end screen's reveal. Returns 1 when no win came.
first_level_win() {
  first_level_shot
  xdotool mousemove $((X + 270)) $((Y + 300))
  xdotool key --delay 0 f
  for _ in $(seq 1 100); do
    grep -q "Game Ended : True" "$data/game.log" 2>/dev/null && break
    sleep 0.2
  done
  grep -q "Game Ended : True" "$data/game.log" 2>/dev/null || return 1
  sleep 4 # the end screen's reveal
}
