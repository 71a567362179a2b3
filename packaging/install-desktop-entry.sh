#!/usr/bin/env sh
# Adds Talvero Drive to the desktop's application menu, pointing at the published folder this script sits in.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/talvero.png" "$icons/talvero.png"
sed "s|@DIR@|$here|g" "$here/talvero.desktop" > "$apps/talvero.desktop"
echo "Talvero Drive added to the application menu ($apps/talvero.desktop)"
