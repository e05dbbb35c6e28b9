#!/bin/sh
# Puts Ward in the desktop's applications menu for this user: the entry and the icon go under
# ~/.local/share (or $XDG_DATA_HOME), pointing at the launcher in this folder. Run it again after
# moving the folder; remove ~/.local/share/applications/ward.desktop to take Ward out of the menu.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/ward.png" "$data/icons/hicolor/256x256/apps/ward.png"
sed -e "s|^Exec=.*|Exec=\"$here/ward\"|" -e "s|^Icon=.*|Icon=$here/ward.png|" "$here/ward.desktop" >"$data/applications/ward.desktop"
echo "Ward is in the applications menu: $data/applications/ward.desktop"
