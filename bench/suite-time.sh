#!/usr/bin/env bash
# Times the whole test suite of built work trees, their runs taken in turn (tree 1, tree 2, ..., tree 1,
# ...) so that a shared machine's load falls on each alike, and prints every run and each tree's medians:
# wall time, and the processor time of every process a run starts, the test hosts included.
#   bash bench/suite-time.sh RUNS [WORKTREE...]      (default: this work tree; build each first)
# perf stat adds up the processor time (task-clock) of all descendants as they end. The user and system
# times of /usr/bin/time count only the children their parents waited for, and miss the test hosts.
set -euo pipefail
runs=${1:-3}
shift || true
trees=("$@")
[ ${#trees[@]} -gt 0 ] || trees=("$(cd "$(dirname "$0")/.." && pwd)")
out=$(mktemp -d)
for i in $(seq "$runs"); do
    for t in "${!trees[@]}"; do
        cd "${trees[$t]}"
        start=$(date +%s.%N)
        # A run with a failed test is timed all the same, and says so.
        perf stat -e task-clock -x, -o "$out/perf" -- dotnet test --no-build -nodeReuse:false >"$out/log" 2>&1 || true
        wall=$(echo "$(date +%s.%N) - $start" | bc)
        cpu=$(awk -F, '/task-clock/ { printf "%.1f", $1 / 1000 }' "$out/perf")
        tests=$(grep -oP 'Total:\s+\K[0-9]+' "$out/log" | paste -sd+ | bc)
        failed=$(grep -oP 'Failed:\s+\K[0-9]+' "$out/log" | paste -sd+ | bc)
        printf '%s run %d: %d tests (%d failed), wall %.1f s, processor %s s\n' "${trees[$t]}" "$i" "$tests" "$failed" "$wall" "$cpu" | tee -a "$out/runs$t"
        [ "$failed" -eq 0 ] || grep -E '^\s+Failed ' "$out/log"
    done
done
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
for t in "${!trees[@]}"; do
    echo "${trees[$t]} median: wall $(grep -oP 'wall \K[0-9.]+' "$out/runs$t" | median) s, processor $(grep -oP 'processor \K[0-9.]+' "$out/runs$t" | median) s"
done
