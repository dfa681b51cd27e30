#!/bin/sh
# Adds Hollowbrook Bakery to the desktop's application menu, run from where this folder was unpacked.
# A launcher needs absolute paths, so the entry is written for this folder; run it again after moving it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/hollowbrook-bakery.png" "$icons/hollowbrook-bakery.png"
sed -e "s|^Exec=.*|Exec=\"$here/Bakery\"|" -e "s|^Icon=.*|Icon=$icons/hollowbrook-bakery.png|" \
  "$here/hollowbrook-bakery.desktop" > "$apps/hollowbrook-bakery.desktop"
chmod +x "$apps/hollowbrook-bakery.desktop"
echo "Added Hollowbrook Bakery to the application menu ($apps/hollowbrook-bakery.desktop)."
