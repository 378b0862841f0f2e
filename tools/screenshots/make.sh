#!/usr/bin/env bash
# Takes the screenshots listed in shots.list from the window, several at once, into FOLDER
# (default: screenshots), and prints each picture's name as it is saved. Each shot runs on the
# simulated clock (--simulated-clock; the word --wall-clock among a shot's arguments keeps it on
# the wall clock), with --seed 1 unless it gives its own, in a virtual X server of its own when
# Xvfb is installed, and with its own copy of the data folder it starts from. A shot that fails
# (the program's exit status, or no picture) is named with the end of its log, and the script
# then exits with status 1.
#
#   make.sh [-j JOBS] [FOLDER [NAME...]]    the shots named (default: all) into FOLDER
#   make.sh --docs                          the README's pictures, half size, into docs/
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
docs_shots=(menu race-day race-night garage level-complete junction night-street
  console-sign-in console-overview console-leaderboard console-confirm console-notifications console-configuration console-refused)

started=$SECONDS
usage() { sed -n 's/^#   make.sh/make.sh/p' "$0" >&2; exit 2; }
jobs=$(( $(nproc) < 12 ? $(nproc) : 12 ))
docs=false
while [ $# -gt 0 ]; do
  case $1 in
    -j) [[ ${2:-} =~ ^[1-9][0-9]*$ ]] || usage; jobs=$2; shift 2 ;;
    --docs) docs=true; shift ;;
    -h|--help) usage ;;
    -*) echo "make.sh: unknown option $1" >&2; usage ;;
    *) break ;;
  esac
done
if $docs; then
  [ $# -eq 0 ] || usage
  wanted=("${docs_shots[@]}")
else
  out=$(mkdir -p "${1:-screenshots}" && cd "${1:-screenshots}" && pwd)
  [ $# -gt 0 ] && shift
  wanted=("$@")
fi

# The table: name, from, at, arguments.
declare -A known=()
lines=()
while read -r name from at args; do
  case $name in ''|'#'*) continue ;; esac
  case $from in returning|first-launch|five-levels|unnamed|console) ;; *) echo "shots.list: $name starts from '$from' (returning, five-levels, unnamed, first-launch or console)" >&2; exit 2 ;; esac
  known[$name]=1
  lines+=("$name $from $at $args")
done < "$here/shots.list"
for name in "${wanted[@]}"; do
  [ -n "${known[$name]:-}" ] || { echo "make.sh: no shot named $name in shots.list" >&2; exit 2; }
done

work=$(mktemp -d)
trap 'running=$(jobs -pr); [ -z "$running" ] || kill $running 2> /dev/null || true; wait; rm -rf "$work"' EXIT
# --docs takes its pictures here, and copies them into docs/ only once all are made and halved.
if $docs; then out=$work/docs; mkdir "$out"; fi
dotnet build -c Release "$root/src/BusDash.Desktop" -v quiet -nologo > "$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
program=$root/src/BusDash.Desktop/bin/Release/net10.0/BusDash.Desktop.dll

# A returning player's data folder, played once headless; every shot starts from a copy.
mkdir "$work/returning" "$work/first-launch"
(cd "$here" && dotnet "$program" --data-dir "$work/returning" --headless --seconds 7 --script first-visit.txt) > "$work/first-visit.log" 2>&1 \
  || { echo "make.sh: the first visit failed:" >&2; tail -n 20 "$work/first-visit.log" >&2; exit 1; }
# A player who left the profile page unnamed, for the shots of the name dialog that player is asked.
mkdir "$work/unnamed"
(cd "$here" && dotnet "$program" --data-dir "$work/unnamed" --headless --seconds 5 --script unnamed-visit.txt) > "$work/unnamed-visit.log" 2>&1 \
  || { echo "make.sh: the unnamed visit failed:" >&2; tail -n 20 "$work/unnamed-visit.log" >&2; exit 1; }
# The same player as returning with levels 1 to 4 won by the autopilot, for the shots that need level 5 open.
cp -a "$work/returning" "$work/five-levels"
(cd "$here" && dotnet "$program" --data-dir "$work/five-levels" --headless --autopilot --seconds 400 --script open-five-levels.txt) > "$work/five-levels.log" 2>&1 \
  || { echo "make.sh: opening five levels failed:" >&2; tail -n 20 "$work/five-levels.log" >&2; exit 1; }

if command -v Xvfb > /dev/null; then virtual=true
elif [ -n "${DISPLAY:-}" ]; then virtual=false
else echo "make.sh: no display and no Xvfb (Debian: apt-get install -y xvfb)" >&2; exit 1
fi

# Runs one shot in a virtual X server of its own (the display number Xvfb picks itself, so shots started together cannot collide).
shot() {
  local name=$1 from=$2 at=$3 args=$4 dir=$work/shots/$1 status=0 xvfb=
  mkdir -p "$dir"
  cp -a "$work/$from" "$dir/data"
  local begun=$SECONDS
  (
    if $virtual; then
      exec 3> "$dir/display"
      Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp > "$dir/xvfb.log" 2>&1 &
      xvfb=$!
      trap 'kill "$xvfb" 2> /dev/null' EXIT
      trap 'exit 1' INT TERM
      for _ in $(seq 400); do [ -s "$dir/display" ] && break; sleep 0.05; done
      [ -s "$dir/display" ] || { echo "Xvfb did not start"; cat "$dir/xvfb.log"; exit 1; }
      DISPLAY=:$(cat "$dir/display")
      export DISPLAY
    fi
    cd "$here"
    local clock=--simulated-clock
    if [[ " $args " == *" --wall-clock "* ]]; then clock= args=${args//--wall-clock/}; fi
    # shellcheck disable=SC2086 # the table's arguments are words
    timeout 120 dotnet "$program" --data-dir "$dir/data" $clock --seed 1 $args --screenshot "$dir/$name.png" --at "$at"
  ) > "$dir/log" 2>&1 || status=$?
  if [ "$status" -eq 0 ] && [ -s "$dir/$name.png" ]; then
    mv "$dir/$name.png" "$out/$name.png"
    touch "$dir/made"
    echo "$name.png ($((SECONDS - begun)) s)"
  else
    { echo "FAILED: $name (exit status $status$([ -s "$dir/$name.png" ] || echo ", no picture")); the end of its log:"
      tail -n 25 "$dir/log" | sed 's/^/    /'; } >&2
  fi
}

# The console's pages come from its browser test, all in one run, in the background beside the game's shots.
console_shots=()
for line in "${lines[@]}"; do
  read -r name from _ <<< "$line"
  if [ "$from" = console ] && { [ ${#wanted[@]} -eq 0 ] || [[ " ${wanted[*]} " == *" $name "* ]]; }; then console_shots+=("$name"); fi
done
console_pages() {
  local dir=$work/shots/console-pages status=0
  mkdir -p "$dir/pictures"
  BUSDASH_CONSOLE_SHOTS=$dir/pictures timeout 300 dotnet test "$root/tests/BusDash.Server.Tests" --filter "FullyQualifiedName~ConsoleScreenshotTests" > "$dir/log" 2>&1 || status=$?
  for name in "${console_shots[@]}"; do
    [ -s "$dir/pictures/$name.png" ] || status=1
  done
  if [ "$status" -eq 0 ]; then
    for name in "${console_shots[@]}"; do mv "$dir/pictures/$name.png" "$out/$name.png"; echo "$name.png"; done
    touch "$dir/made"
  else
    { echo "FAILED: the console's pages (exit status $status); the end of the test's output:"; tail -n 25 "$dir/log" | sed 's/^/    /'; } >&2
  fi
}
if [ ${#console_shots[@]} -gt 0 ]; then console_pages & fi

made=0 failed=0
for line in "${lines[@]}"; do
  read -r name from at args <<< "$line"
  [ "$from" = console ] && continue
  if [ ${#wanted[@]} -gt 0 ] && [[ " ${wanted[*]} " != *" $name "* ]]; then continue; fi
  while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do wait -n || true; done
  shot "$name" "$from" "$at" "$args" &
done
wait
for dir in "$work"/shots/*/; do
  count=1
  [ "$(basename "$dir")" = console-pages ] && count=${#console_shots[@]}
  if [ -e "$dir/made" ]; then made=$((made + count)); else failed=$((failed + count)); fi
done
if [ "$failed" -gt 0 ]; then
  echo "make.sh: $failed of $((made + failed)) shots failed" >&2
  exit 1
fi
if $docs; then
  pictures=()
  for name in "${docs_shots[@]}"; do pictures+=("$out/$name.png"); done
  dotnet run --file "$here/Shrink.cs" -- "${pictures[@]}" > "$work/shrink.log" 2>&1 \
    || { echo "make.sh: shrinking the pictures failed:" >&2; tail -n 20 "$work/shrink.log" >&2; exit 1; }
  mkdir -p "$root/docs"
  cp "${pictures[@]}" "$root/docs/"
  out=$root/docs
fi
echo "$made screenshots in $out ($((SECONDS - started)) s)"
