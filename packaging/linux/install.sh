#!/usr/bin/env bash
# Installs Quillora for the current user: the game published with `dotnet publish` (or taken from
# --from DIR, a folder that holds one), a launcher in ~/.local/bin, the menu entry and the icon.
# The player's data folder is never touched; uninstall.sh removes what this script adds.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
from=""
while [ $# -gt 0 ]; do
  case "$1" in
    --from) from="${2:?--from needs a folder}"; shift 2 ;;
    -h|--help) echo "usage: $0 [--from PUBLISHED_DIR]"; exit 0 ;;
    *) echo "unknown argument: $1" >&2; exit 2 ;;
  esac
done

: "${HOME:?HOME must be set}"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
app_dir="$HOME/.local/lib/quillora"
bin_dir="$HOME/.local/bin"
menu_dir="$data_home/applications"
icon_dir="$data_home/icons/hicolor/256x256/apps"

staging="$(mktemp -d)"
trap 'rm -rf "$staging"' EXIT
if [ -z "$from" ]; then
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) echo "no build of the game for $(uname -m)" >&2; exit 1 ;;
  esac
  echo "publishing the game for $rid..."
  dotnet publish "$repo/src/Quillora.Desktop" -c Release -r "$rid" --self-contained false -nologo -v quiet -o "$staging/app"
else
  cp -R "$from/." "$staging/app"
fi
[ -x "$staging/app/Quillora" ] || { echo "no Quillora program in the published folder" >&2; exit 1; }

mkdir -p "$(dirname "$app_dir")" "$bin_dir" "$menu_dir" "$icon_dir"
rm -rf "$app_dir"
mv "$staging/app" "$app_dir"
ln -sfn "$app_dir/Quillora" "$bin_dir/quillora"
install -m 644 "$app_dir/assets/Icons/quillora.png" "$icon_dir/quillora.png"
# The menu entry names the program by its full path, quoted, with the characters the desktop-entry
# format reserves inside quotes escaped.
exec_path=$(printf '%s' "$app_dir/Quillora" | sed -e 's/[\\"`$]/\\\\&/g')
sed -e "s|@EXEC@|\"${exec_path//|/\\|}\"|" "$here/quillora.desktop.in" > "$menu_dir/quillora.desktop"
chmod 644 "$menu_dir/quillora.desktop"

command -v update-desktop-database >/dev/null && update-desktop-database -q "$menu_dir" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
echo "installed: $app_dir, $bin_dir/quillora, the menu entry and the icon"
