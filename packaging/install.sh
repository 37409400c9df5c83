#!/usr/bin/env bash
# Adds Morvane to this user's application menu: a desktop entry and the icon in every size, in the XDG
# folders (nothing outside your home). Run it from the release folder, or give that folder:
#   ./install.sh [RELEASE_FOLDER]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
game="$(cd "${1:-$here}" && pwd)"
exe="$game/Morvane.Desktop"
template="$here/morvane.desktop"
[ -x "$exe" ] || { echo "install: no Morvane.Desktop in $game (run this from the release folder, or give its path)" >&2; exit 1; }
[ -f "$template" ] || template="$game/morvane.desktop"
[ -f "$template" ] || { echo "install: morvane.desktop is missing beside this script" >&2; exit 1; }

data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor"

# A release without painted icons (published on another system) gets them painted now.
[ -f "$game/icons/hicolor/256x256/apps/morvane.png" ] || "$exe" --export-icons "$game/icons" >/dev/null
for size in 16 32 48 64 128 256; do
  install -D -m 644 "$game/icons/hicolor/${size}x${size}/apps/morvane.png" "$icons/${size}x${size}/apps/morvane.png"
done

# Exec holds a quoted argument: \ " ` $ get a backslash inside the quotes, and the file's own string rules
# then double every backslash. Path= is a plain string: only its backslashes are doubled.
bs='\'
arg="$exe"
for c in "$bs" '"' '`' '$'; do arg="${arg//"$c"/"$bs$c"}"; done
exec_line="\"${arg//"$bs"/"$bs$bs"}\""
path_line="${game//"$bs"/"$bs$bs"}"
mkdir -p "$apps"
{
  while IFS= read -r line || [ -n "$line" ]; do
    line="${line//@EXEC@/"$exec_line"}"
    printf '%s\n' "${line//@DIR@/"$path_line"}"
  done < "$template"
} > "$apps/morvane.desktop.tmp"
chmod 644 "$apps/morvane.desktop.tmp"
mv "$apps/morvane.desktop.tmp" "$apps/morvane.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
touch "$icons" 2>/dev/null || true
echo "Morvane is in your application menu ($apps/morvane.desktop). ./uninstall.sh removes it again."
