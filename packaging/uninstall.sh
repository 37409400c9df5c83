#!/usr/bin/env bash
# Removes what install.sh added (the desktop entry and the icons). Your progress stays in the data folder;
# delete ~/.local/share/morvane (or $XDG_DATA_HOME/morvane) yourself to remove it too.
set -euo pipefail
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
apps="$data/applications"
icons="$data/icons/hicolor"
rm -f "$apps/morvane.desktop"
for size in 16 32 48 64 128 256; do rm -f "$icons/${size}x${size}/apps/morvane.png"; done
command -v update-desktop-database >/dev/null 2>&1 && [ -d "$apps" ] && update-desktop-database -q "$apps" 2>/dev/null || true
[ -d "$icons" ] && touch "$icons" 2>/dev/null || true
echo "Morvane is no longer in your application menu. Your progress is kept in $data/morvane."
