#!/usr/bin/env bash
# The sound server goes away mid-run: a game in a window plays with a PulseAudio null sink, the server is killed
# about 5 s in, the game must keep running, and a stop request must end it within 2 s with its progress saved.
# Usage: sound_server_loss.sh GAME [SIGNAL]   (run inside xvfb-run; SIGNAL for the server: KILL by default)
set -uo pipefail
game="$1"
signal="${2:-KILL}"
work="$(mktemp -d)"
export HOME="$work/home" XDG_RUNTIME_DIR="$work/run"
mkdir -p "$HOME" "$XDG_RUNTIME_DIR"
socket="$work/pulse.sock"
if ! command -v pulseaudio >/dev/null; then
  echo "sound server loss: skipped (pulseaudio is not installed)"
  exit 0
fi
pulseaudio -n --daemonize=no --exit-idle-time=-1 --log-target=file:"$work/pulse.log" \
  --load="module-null-sink sink_name=null" \
  --load="module-native-protocol-unix socket=$socket auth-anonymous=1" &
server=$!
for _ in $(seq 50); do [ -S "$socket" ] && break; sleep 0.1; done
if ! [ -S "$socket" ] || ! PULSE_SERVER="unix:$socket" pactl info >/dev/null 2>&1; then
  echo "sound server loss: skipped (no PulseAudio server could start here)"
  kill "$server" 2>/dev/null
  exit 0
fi
export PULSE_SERVER="unix:$socket"
"$game" --autoplay --seed 3 --data-dir "$work/data" >"$work/game.out" 2>&1 &
pid=$!
sleep 5
if ! grep -q "Audio: sound device open" "$work/data/game.log" 2>/dev/null; then
  echo "sound server loss: the game did not open the sound device"
  cat "$work/game.out"
  kill "$server" 2>/dev/null
  # a game that found no display has ended with 3: on_screen then runs the check again on a new screen
  if ! kill -0 "$pid" 2>/dev/null; then
    code=0
    wait "$pid" || code=$?
    [ "$code" -eq 3 ] && exit 3
  fi
  kill "$pid" 2>/dev/null
  exit 1
fi
kill -"$signal" "$server"
wait "$server" 2>/dev/null
sleep 6
if ! kill -0 "$pid" 2>/dev/null; then echo "sound server loss: the game ended when the server went away"; cat "$work/game.out"; exit 1; fi
rm -f "$work/data/progress.json"
start=$(date +%s%N)
kill -TERM "$pid"
for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.05; done
ms=$(( ($(date +%s%N) - start) / 1000000 ))
took="$((ms / 1000)).$(printf %03d $((ms % 1000)))"
if kill -0 "$pid" 2>/dev/null; then
  echo "sound server loss: still running ${took} s after the stop request"
  kill -KILL "$pid"
  cat "$work/game.out"
  exit 1
fi
wait "$pid"
code=$?
saved=no; [ -s "$work/data/progress.json" ] && saved=yes
echo "sound server loss ($signal): exit code $code after ${took} s; progress saved at exit: $saved"
grep "Audio:" "$work/data/game.log"
[ "$code" -eq 0 ] && [ "$saved" = yes ] && [ "$ms" -lt 2000 ]
