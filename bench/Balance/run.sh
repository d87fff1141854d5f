#!/usr/bin/env bash
# The balance runners side by side: `balance` on threads of one process and with --processes (a child process of the
# game per match), alternating, ROUNDS times each, on the same levels, seeds and player models. Prints per run the
# wall time, matches per second (the tool's own figure), processor time (user + system) per match and the load
# average before and after; then the median ratio of matches per second, and whether every run printed the same table
# and wrote the same JSON (the run stops with a diff if not).
# Use: bench/Balance/run.sh [SEEDS] [ROUNDS] [balance options...]   (from the repository root; default 10 seeds, 3 rounds)
# e.g. bench/Balance/run.sh 10 3 --player random     bench/Balance/run.sh 40 1
set -euo pipefail
seeds="${1:-10}"
rounds="${2:-3}"
shift $(( $# < 2 ? $# : 2 ))
cd "$(dirname "$0")/../.."
bin="${TMPDIR:-/tmp}/cc-bench-balance-bin"
dotnet build -c Release src/Tools -o "$bin" > /dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

load() { cut -d' ' -f1 /proc/loadavg; }

# run NAME [--processes]: one balance run; appends "name wall matches/s cpu/match load-before load-after" to $work/runs
run() {
  local name="$1" i="$2"; shift 2
  local before; before=$(load)
  /usr/bin/time -v -o "$work/$name$i.time" "$bin/CannonClash.Tools" balance --seeds "$seeds" --out "$work/$name$i.json" "$@" \
    > "$work/$name$i.txt" 2> "$work/$name$i.err"
  local after; after=$(load)
  local summary; summary=$(grep -E '^balance: [0-9]+ matches in ' "$work/$name$i.err" | tail -1)
  local matches; matches=$(awk '{print $2}' <<< "$summary")
  local rate; rate=$(sed -E 's/.*\(([0-9.]+) matches\/s\).*/\1/' <<< "$summary")
  local user sys wall
  user=$(awk -F': ' '/User time/ {print $2}' "$work/$name$i.time")
  sys=$(awk -F': ' '/System time/ {print $2}' "$work/$name$i.time")
  wall=$(awk -F': ' '/Elapsed \(wall clock\)/ {n = split($2, t, ":"); s = 0; for (k = 1; k <= n; k++) s = s * 60 + t[k]; print s}' "$work/$name$i.time")
  awk -v n="$name" -v w="$wall" -v r="$rate" -v u="$user" -v s="$sys" -v m="$matches" -v b="$before" -v a="$after" \
    'BEGIN {printf "%-10s %8.1f %10.1f %12.3f %7s %7s\n", n, w, r, (u + s) / m, b, a}' | tee -a "$work/runs"
  if [ -e "$work/first.txt" ]; then
    diff "$work/first.txt" "$work/$name$i.txt" || { echo "the $name run $i printed another table" >&2; exit 1; }
    diff "$work/first.json" "$work/$name$i.json" || { echo "the $name run $i wrote other JSON" >&2; exit 1; }
  else
    cp "$work/$name$i.txt" "$work/first.txt"
    cp "$work/$name$i.json" "$work/first.json"
  fi
}

echo "balance --seeds $seeds $*, $rounds rounds, $(nproc) cores"
printf '%-10s %8s %10s %12s %7s %7s\n' "runner" "wall s" "matches/s" "cpu s/match" "load<" "load>"
for i in $(seq 1 "$rounds"); do
  run threads "$i" "$@"
  run processes "$i" --processes "$@"
done
median() { sort -n | awk '{a[NR] = $1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
t=$(awk '$1 == "threads" {print $3}' "$work/runs" | median)
p=$(awk '$1 == "processes" {print $3}' "$work/runs" | median)
awk -v t="$t" -v p="$p" 'BEGIN {printf "median matches/s: threads %.1f, processes %.1f: %.2f times\n", t, p, t / p}'
echo "every run printed the same table and wrote the same JSON ($(wc -l < "$work/first.txt") lines)"
