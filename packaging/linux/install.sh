#!/usr/bin/env sh
# Adds Brick Volley to this user's application menu: a desktop entry that starts the game from the folder
# this script is in, and its icon. Nothing outside ~/.local/share is touched; remove those two files to undo.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/brickvolley.png" "$data/icons/hicolor/256x256/apps/brickvolley.png"
# The entry's Exec is the game in this folder; a path with spaces is quoted as the desktop entry format asks.
sed "s|^Exec=.*|Exec=\"$here/BrickVolley\"|" "$here/brickvolley.desktop" >"$data/applications/brickvolley.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Brick Volley is in your application menu (start it from there, or run $here/BrickVolley)."
