#!/usr/bin/env bash
# The processor time a second of the game's windowed program, in a race (level 4, the autopilot
# driving), on the still main menu and in the garage (its stand turning), each under a virtual X server of its
# own (1280x720), for each built work tree given; runs of the trees taken in turn, so a shared
# machine's load falls on each alike. Processor time is the process's user and system time (all its
# threads: the software renderer rasterises on many) from /proc, sampled after a warm-up.
#   bash bench/frame-pacing.sh ROUNDS SECONDS WORKTREE[@RATE]...   (build each first: dotnet build -c Release src/BusDash.Desktop)
# @RATE starts the tree's runs with that frame rate saved (30, 60, 120, 144, unlimited), as the settings page saves it.
# A run whose program logs its frames when it is closed (SIGTERM) has them printed too: run, and shown.
set -euo pipefail
rounds=${1:?rounds}
seconds=${2:?seconds}
shift 2
[ $# -gt 0 ] || { echo "frame-pacing.sh: name at least one work tree" >&2; exit 2; }
here=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Seconds from the start to the measurement: the race is under way, the menu advert closed, the garage up.
warm_for() { case $1 in garage) echo 20 ;; *) echo 12 ;; esac; }
ticks=$(getconf CLK_TCK)

program() { echo "${1%%@*}/src/BusDash.Desktop/bin/Release/net10.0/BusDash.Desktop"; }

# A returning player's data folder, as the screenshots make it.
first=$(program "$1")
mkdir "$work/returning"
(cd "$here/tools/screenshots" && "$first" --data-dir "$work/returning" --headless --seconds 7 --script first-visit.txt) > "$work/first-visit.log" 2>&1
cat > "$work/menu.txt" << 'EOF'
6 click MenuAdCloseBtn
EOF
# On the wall clock: the level page's interstitial is closed before level 1 is chosen; the garage is up by 14 s.
cat > "$work/garage.txt" << 'EOF'
6 click MenuAdCloseBtn
7 click SinglePlayerBtn
12 click AdvertCloseBtn
13 click Level1
EOF

# One run: the program started on a copy of the data folder, its processor time read after the warm-up and SECONDS later.
measure() {
    local tree=${1%%@*} case=$2 data=$work/data-$RANDOM
    cp -a "$work/returning" "$data"
    [[ $1 == *@* ]] && printf 's\tFrameRate\t%s\n' "${1#*@}" >> "$data/progress.prefs"
    local args=(--data-dir "$data")
    case $case in
        race) args+=(--race 4 --autopilot) ;;
        menu) args+=(--script "$work/menu.txt") ;;
        garage) args+=(--script "$work/garage.txt") ;;
    esac
    xvfb-run -a -s "-screen 0 1280x720x24" sh -c 'echo $$ > "$0"; exec "$@"' "$work/pid" "$(program "$tree")" "${args[@]}" > "$work/run.log" 2>&1 &
    local runner=$!
    sleep 1
    local pid
    pid=$(cat "$work/pid")
    sleep $(($(warm_for "$case") - 1))
    local before after
    before=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
    sleep "$seconds"
    after=$(awk '{ print $14 + $15 }' "/proc/$pid/stat")
    kill "$pid" 2> /dev/null || true
    wait "$runner" 2> /dev/null || true
    frames=$(grep -oP 'window: \K[0-9]+ frames in [0-9.]+ s \([0-9]+ per second\), [0-9]+ shown \([0-9]+ per second\)' "$data/game.log" || true)
    rm -rf "$data"
    echo "$(echo "scale=3; ($after - $before) / $ticks / $seconds" | bc)${frames:+ ($frames over the whole run)}"
}

for round in $(seq "$rounds"); do
    for case in race menu garage; do
        for tree in "$@"; do
            cores=$(measure "$tree" "$case")
            printf '%s\t%s\tround %d\t%s\n' "$tree" "$case" "$round" "$cores" | tee -a "$work/all"
        done
    done
done
echo "medians (processor seconds a second):"
for tree in "$@"; do
    for case in race menu garage; do
        printf '%s\t%s\t%s\n' "$tree" "$case" "$(awk -F'\t' -v t="$tree" -v c="$case" '$1 == t && $2 == c { split($4, f, " "); print f[1] }' "$work/all" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }')"
    done
done
