#!/usr/bin/env bash
# Kills a process that writes scores and notifications to the service with SIGKILL, again and again,
# then checks the database: no write the service acknowledged is missing, and the database is sound
# (SQLite: PRAGMA integrity_check; PostgreSQL: the score bands agree with the scores).
#   bash tools/reliability/kill9/kill9.sh [ROUNDS] [--db sqlite|postgres]
#     (default 20 rounds, each killed 0.5-2.5 s in; SQLite)
# With --db postgres a throwaway cluster (tools/postgres/cluster.sh) holds one database, and each
# round runs two copies of the service on it, as behind a load balancer: one is killed 0.5-2.5 s in
# while the other goes on writing, then the other is killed too.
set -euo pipefail
cd "$(dirname "$0")"
rounds=20 db=sqlite
while [ $# -gt 0 ]; do
  case $1 in
    --db) db=${2:-}; shift 2 ;;
    *) rounds=$1; shift ;;
  esac
done
[[ $db == sqlite || $db == postgres ]] || { echo "usage: $0 [ROUNDS] [--db sqlite|postgres]" >&2; exit 2; }
work=$(mktemp -d)
# A folder of its own in the temporary folder, which the postgres user can reach.
cluster=$(mktemp -d)
cleanup() {
  [ "$db" = postgres ] && bash ../../postgres/cluster.sh stop "$cluster" || true
  rm -rf "$work"
}
trap cleanup EXIT
dotnet build -c Release -v quiet -nologo -o "$work/bin" ServiceWriter.csproj >/dev/null
pause() { sleep "$(awk -v r="$RANDOM" 'BEGIN { printf "%.2f", 0.5 + 2 * r / 32767 }')"; }
if [ "$db" = postgres ]; then
  target="$(bash ../../postgres/cluster.sh start "$cluster");Database=busdash"
  "$work/bin/ServiceWriter" create "$target"
  copies=2
else
  target="$work/services.db"
  copies=1
fi
for ((round = 1; round <= rounds; round++)); do
  writers=()
  for ((copy = 1; copy <= copies; copy++)); do
    "$work/bin/ServiceWriter" write "$target" "$work/acks-$copy.txt" &
    writers+=($!)
  done
  for writer in "${writers[@]}"; do
    pause
    kill -9 "$writer"
    wait "$writer" 2>/dev/null || true
  done
done
echo "$rounds rounds, $copies copies a round, each killed with SIGKILL"
cat "$work"/acks-*.txt > "$work/acks.txt"
"$work/bin/ServiceWriter" check "$target" "$work/acks.txt"
