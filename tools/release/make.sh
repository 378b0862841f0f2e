#!/usr/bin/env bash
# Makes BusDash's release archives for VERSION in the folder it is run from:
#   busdash-VERSION-linux-x64.tar.gz, busdash-VERSION-win-x64.zip, busdash-VERSION-osx-arm64.tar.gz
# or only those of the runtime identifiers named after VERSION. Each holds a self-contained program
# compiled ahead of time (ReadyToRun; one file, the native libraries extracted from it on first
# start), its assets, icons and the licences.
set -euo pipefail
version=${1:?usage: make.sh VERSION [linux-x64|win-x64|osx-arm64 ...]}
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

out=$PWD
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")

for rid in "${rids[@]}"; do
  name=busdash-$version-$rid
  stage=$work/$name
  echo "release $version: publishing $rid"
  dotnet publish "$repo/src/BusDash.Desktop" -c Release -r "$rid" -v quiet -nologo -o "$stage" \
    -p:Version="${version%%-*}" -p:InformationalVersion="$version" \
    -p:SelfContained=true -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:DebugType=none -p:PublishDocumentationFiles=false
  cp "$dotnet_root/LICENSE.txt" "$stage/dotnet-LICENSE.TXT"
  cp "$dotnet_root/ThirdPartyNotices.txt" "$stage/dotnet-THIRD-PARTY-NOTICES.TXT"
  cp "$here/THIRD-PARTY-LICENCES.txt" "$here/README" "$here/busdash.svg" "$stage/"
  cp "$stage/assets/icon/busdash.png" "$stage/busdash.png"
  if [[ $rid == linux-* ]]; then
    mv "$stage/BusDash.Desktop" "$stage/busdash"
    cp "$here/busdash.desktop" "$here/install-desktop-entry.sh" "$stage/"
  fi
  if [[ $rid == win-* ]]; then
    archive=$out/$name.zip
    (cd "$work" && zip -qr "$archive" "$name")
  else
    archive=$out/$name.tar.gz
    tar -C "$work" -czf "$archive" "$name"
  fi
  echo "release $version: $archive $(stat -c %s "$archive") bytes"
done
