#!/usr/bin/env bash
# Removes what install.sh added for the current user. The player's progress (the data folder,
# ~/.local/share/Quillora by default) stays.
set -euo pipefail
: "${HOME:?HOME must be set}"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
rm -rf "$HOME/.local/lib/quillora"
[ -L "$HOME/.local/bin/quillora" ] && rm -f "$HOME/.local/bin/quillora"
rm -f "$data_home/applications/quillora.desktop" "$data_home/icons/hicolor/256x256/apps/quillora.png"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data_home/applications" || true
echo "removed the game, its launcher, menu entry and icon; progress in the data folder is kept"
