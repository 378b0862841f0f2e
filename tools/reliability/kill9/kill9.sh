#!/usr/bin/env bash
# Kills a process that writes scores and notifications to the service with SIGKILL, again and again,
# then checks the database: PRAGMA integrity_check, and no write the service acknowledged is missing.
#   bash tools/reliability/kill9/kill9.sh [ROUNDS]     (default 20 rounds, each killed 0.5-2.5 s in)
set -euo pipefail
cd "$(dirname "$0")"
rounds=${1:-20}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release -v quiet -nologo -o "$work/bin" ServiceWriter.csproj >/dev/null
db="$work/services.db" acks="$work/acks.txt"
for ((round = 1; round <= rounds; round++)); do
  "$work/bin/ServiceWriter" write "$db" "$acks" &
  writer=$!
  sleep "$(awk -v r="$RANDOM" 'BEGIN { printf "%.2f", 0.5 + 2 * r / 32767 }')"
  kill -9 "$writer"
  wait "$writer" 2>/dev/null || true
done
echo "$rounds rounds killed with SIGKILL"
"$work/bin/ServiceWriter" check "$db" "$acks"
