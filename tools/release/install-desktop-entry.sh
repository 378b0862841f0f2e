#!/bin/sh
# Adds BusDash to the desktop's menu of applications for this user: its .desktop file, pointing at
# the program and icon in the folder this script was unpacked with.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
mkdir -p "$apps"
sed -e "s|^Exec=.*|Exec=\"$here/busdash\"|" -e "s|^Icon=.*|Icon=$here/busdash.svg|" "$here/busdash.desktop" > "$apps/busdash.desktop.tmp"
mv "$apps/busdash.desktop.tmp" "$apps/busdash.desktop"
echo "$apps/busdash.desktop"
