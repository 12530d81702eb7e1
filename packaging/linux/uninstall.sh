#!/bin/sh
# Removes what install.sh installed for the current user. Your pictures and settings ($XDG_DATA_HOME/HueCube,
# normally ~/.local/share/HueCube) stay; delete that folder yourself to erase them.
set -eu

case "${XDG_DATA_HOME:-}" in /*) share=$XDG_DATA_HOME ;; *) share=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/huecube
bin=$HOME/.local/bin
id=com.huecube.game

# Only our own link is removed, never another program of the same name.
if [ -L "$bin/huecube" ] && [ "$(readlink "$bin/huecube")" = "$lib/HueCube" ]; then rm -f "$bin/huecube"; fi
rm -f "$share/applications/$id.desktop"
for icon in "$share"/icons/hicolor/*/apps/$id.png; do
  [ -e "$icon" ] && rm -f "$icon"
done
rm -rf "$lib"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "HueCube is uninstalled. Your pictures and settings are still in $share/HueCube."
