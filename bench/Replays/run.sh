#!/usr/bin/env bash
# What recording and replaying cost: the game headless with the bot for FRAMES frames, three ways side by side,
# alternating, ROUNDS times: live, live while recording a replay, and playing that replay back. Prints the median
# wall time of each and its ratio to the live run, plus the replay's size.
# Use: bench/Replays/run.sh [FRAMES] [ROUNDS]   (from the repository root)
set -euo pipefail
frames="${1:-6000}"
rounds="${2:-5}"
cd "$(dirname "$0")/../.."
dotnet build -c Release src/Game.Desktop -o "${TMPDIR:-/tmp}/cc-bench-replays-bin" > /dev/null
game="${TMPDIR:-/tmp}/cc-bench-replays-bin/CannonClash.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

ms() { local t0 t1; t0=$(date +%s%N); "$@" > /dev/null; t1=$(date +%s%N); echo $(( (t1 - t0) / 1000000 )); }
median() { sort -n | awk '{a[NR] = $1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

live=() record=() replay=()
for r in $(seq 1 "$rounds"); do
  rm -rf "$work/d"
  live+=("$(ms dotnet "$game" --headless --autoplay --frames "$frames" --data-dir "$work/d")")
  rm -rf "$work/d"
  record+=("$(ms dotnet "$game" --headless --autoplay --frames "$frames" --data-dir "$work/d" --record "$work/run.replay")")
  replay+=("$(ms dotnet "$game" --replay "$work/run.replay" --data-dir "$work/d")")
done
l=$(printf '%s\n' "${live[@]}" | median)
c=$(printf '%s\n' "${record[@]}" | median)
p=$(printf '%s\n' "${replay[@]}" | median)
echo "$frames frames, $rounds rounds (median wall time of a whole process, start-up included)"
printf '%-22s %8s %8s\n' "run" "ms" "ratio"
printf '%-22s %8s %8s\n' "live (bot)" "$l" "1.00"
printf '%-22s %8s %8.2f\n' "live, recording" "$c" "$(awk -v a="$c" -v b="$l" 'BEGIN {print a / b}')"
printf '%-22s %8s %8.2f\n' "replaying" "$p" "$(awk -v a="$p" -v b="$l" 'BEGIN {print a / b}')"
echo "replay: $(wc -c < "$work/run.replay") bytes, $(wc -l < "$work/run.replay") lines"
