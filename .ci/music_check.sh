#!/usr/bin/env bash
# MUSIC CHECK: the published game plays ~10 s in a window on a virtual screen with the bot, its sound going to a
# private PulseAudio server with a null sink; the sink's monitor is recorded and .ci/music_level.py requires the
# music between the cues (the quieter half of the recording) above -40 dBFS RMS.
# Usage: .ci/music_check.sh GAME_EXECUTABLE [OUT_DIR]. Skips (exit 0, one line) where no sound server can start.
set -euo pipefail
game="$1"
out="${2:-$(mktemp -d)}"
here="$(cd "$(dirname "$0")" && pwd)"
mkdir -p "$out"
if ! command -v pulseaudio >/dev/null || ! command -v parec >/dev/null; then
  echo "music check: skipped (pulseaudio or parec is not installed)"
  exit 0
fi
runtime="$(mktemp -d)"
socket="$runtime/native"
pulse_pid=""
rec_pid=""
cleanup() {
  [ -n "$rec_pid" ] && kill "$rec_pid" 2>/dev/null || true
  [ -n "$pulse_pid" ] && kill "$pulse_pid" 2>/dev/null || true
  wait 2>/dev/null || true
}
trap cleanup EXIT
# A server of our own: no config files, one null sink, one socket, never exits on idle.
HOME="$runtime" XDG_RUNTIME_DIR="$runtime" pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit \
  --use-pid-file=no --system=no \
  -L "module-null-sink sink_name=capture rate=44100 channels=2" \
  -L "module-native-protocol-unix socket=$socket auth-anonymous=1" >"$out/pulseaudio.log" 2>&1 &
pulse_pid=$!
export PULSE_SERVER="unix:$socket"
for _ in $(seq 50); do
  pactl info >/dev/null 2>&1 && break
  if ! kill -0 "$pulse_pid" 2>/dev/null; then break; fi
  sleep 0.1
done
if ! pactl info >/dev/null 2>&1; then
  echo "music check: skipped (no sound server could start here: $(tail -n 1 "$out/pulseaudio.log"))"
  exit 0
fi
pactl set-default-sink capture
parec --device=capture.monitor --format=s16le --rate=44100 --channels=1 --raw "$out/capture.raw" &
rec_pid=$!
"$(dirname "$0")/on_screen" 1280x1024x24 "$game" --frames 600 --autoplay --seed 7 \
  --data-dir "$out/data" >"$out/game.log" 2>&1
sleep 0.3
kill "$rec_pid"
wait "$rec_pid" 2>/dev/null || true
rec_pid=""
grep -h "Audio:" "$out/data/game.log" || true
python3 "$here/music_level.py" "$out/capture.raw" --min-dbfs -40
