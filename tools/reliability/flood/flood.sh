#!/usr/bin/env bash
# A flood of idle connections against the service program, started with a low limit of open files:
# the flood's connections beyond what the service may hold are closed or refused, a client asking the
# service's status on a connection of its own every 100 ms is answered all the while, and the service
# is up after.
#   bash tools/reliability/flood/flood.sh [CONNECTIONS] [OPEN_FILES] [HOLD_SECONDS]   (default 25000 2048 20)
set -euo pipefail
cd "$(dirname "$0")"
connections=${1:-25000}
files=${2:-2048}
hold=${3:-20}
work=$(mktemp -d)
server=
cleanup() {
  [ -n "$server" ] && kill "$server" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
dotnet build -c Release -v quiet -nologo -o "$work/server" ../../../src/BusDash.Server/BusDash.Server.csproj >/dev/null
dotnet build -c Release -v quiet -nologo -o "$work/flood" Flood.csproj >/dev/null

bash -c "ulimit -n $files; exec dotnet '$work/server/BusDash.Server.dll' --urls http://127.0.0.1:0 --db '$work/services.db' --Logging:LogLevel:Microsoft.AspNetCore.HttpLogging=Warning" \
  > "$work/server.log" 2>&1 &
server=$!
for _ in $(seq 1 300); do
  grep -q "^BusDash service at " "$work/server.log" && break
  sleep 0.1
done
address=$(sed -n 's/^BusDash service at \(http:\/\/[^,]*\),.*/\1/p' "$work/server.log")
[ -n "$address" ] || { echo "the service did not start:"; cat "$work/server.log"; exit 1; }
echo "service at $address, its limit of open files $(awk '/Max open files/ { print $4 }' "/proc/$server/limits")"

# Each flooding process holds fewer connections than this shell lets a process open.
per=$(( $(ulimit -n) - 500 ))
processes=$(( (connections + per - 1) / per ))
(
  peak=0
  while kill -0 "$server" 2>/dev/null; do
    open=$(ls "/proc/$server/fd" 2>/dev/null | wc -l)
    [ "$open" -gt "$peak" ] && peak=$open && echo "$peak" > "$work/peak"
    sleep 0.2
  done
) &
sampler=$!
"$work/flood/Flood" probe "$address" $(( hold + 15 )) > "$work/probe.log" &
probe=$!
sleep 2
floods=()
for ((i = 0; i < processes; i++)); do
  share=$(( connections / processes + (i < connections % processes ? 1 : 0) ))
  "$work/flood/Flood" hold "${address#http://}" "$share" "$hold" &
  floods+=($!)
done
wait "${floods[@]}"
status=0
wait "$probe" || status=$?
kill "$sampler" 2>/dev/null || true
cat "$work/probe.log"
grep -E "connection\(s\)" "$work/server.log" || true
echo "the service held at most $(cat "$work/peak") file handles of $files"
if ! kill -0 "$server" 2>/dev/null; then
  echo "the service is gone:"; tail -20 "$work/server.log"; exit 1
fi
curl -sf "$address/v1/status" >/dev/null || { echo "the service does not answer after the flood"; exit 1; }
echo "the service is up after the flood and answers"
[ "$status" -eq 0 ] || { echo "some of the probe's requests failed"; exit 1; }
