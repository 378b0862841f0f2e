#!/usr/bin/env bash
# Makes the screenshots of the main menu, level page, garage, lobby, the rate pop-up, the adverts (an interstitial, a
# rewarded video half-way, the coins-added pop-up, the mediation debugger) and a race under each of the
# three skies from the window, into the folder given (default: screenshots). Without a display it
# runs under xvfb-run. Last come the race HUD (single player and multiplayer) and a level-complete
# page, which the autopilot drives to (about a minute), and a busy junction: a red signal with cars queued
# at it, which the autopilot reaches on level 4.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=$(mkdir -p "${1:-screenshots}" && cd "${1:-screenshots}" && pwd)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
display=()
if [ -z "${DISPLAY:-}" ]; then display=(xvfb-run -a); fi

dotnet build -c Release "$root/src/BusDash.Desktop" -v quiet -nologo

dotnet run --project "$root/src/BusDash.Desktop" -c Release --no-build -- --data-dir "$data" --headless --seconds 7 --script "$here/first-visit.txt" > /dev/null 2>&1
for shot in menu:5 levels:5.5 garage:8.5 lobby:6.2 rate-page:6.2 advert-interstitial:10 advert-video:10 coins-added:19 ad-debugger:8; do
  name=${shot%%:*}
  "${display[@]}" dotnet run --project "$root/src/BusDash.Desktop" -c Release --no-build -- --data-dir "$data" \
    --script "$here/$name.txt" --screenshot "$out/$name.png" --at "${shot##*:}" 2>&1 | grep -E "screenshot|ERROR" || true
done
for race in day:4:2 dusk:11:5 night:15:9; do
  IFS=: read -r sky level bus <<< "$race"
  "${display[@]}" dotnet run --project "$root/src/BusDash.Desktop" -c Release --no-build -- --data-dir "$data" \
    --race "$level" --bus "$bus" --script "$here/race.txt" --screenshot "$out/race-$sky.png" --at 8 2>&1 | grep -E "screenshot|ERROR" || true
done
for shot in "hud-single:2:6:" "hud-multiplayer:3:7:--multiplayer" "junction:4:23.2:--autopilot --seed 1" "level-complete:2:58:--autopilot --bus 11"; do
  IFS=: read -r name level at extra <<< "$shot"
  # shellcheck disable=SC2086
  "${display[@]}" dotnet run --project "$root/src/BusDash.Desktop" -c Release --no-build -- --data-dir "$data" \
    --race "$level" $extra --screenshot "$out/$name.png" --at "$at" 2>&1 | grep -E "screenshot|ERROR" || true
done
