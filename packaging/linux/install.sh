#!/bin/sh
# Installs HueCube for the current user, from the folder this script is in:
#   the game in ~/.local/lib/huecube, the command huecube in ~/.local/bin,
#   the menu entry and the icons under ~/.local/share (or $XDG_DATA_HOME).
# Running it again updates the installation; uninstall.sh removes it. Your pictures are kept elsewhere
# ($XDG_DATA_HOME/HueCube) and are never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
case "${XDG_DATA_HOME:-}" in /*) share=$XDG_DATA_HOME ;; *) share=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/huecube
bin=$HOME/.local/bin
id=com.huecube.game

[ -x "$here/HueCube" ] || { echo "install.sh: no HueCube executable beside this script in $here" >&2; exit 1; }

# The new copy is made beside the old one and swapped in, so a failed copy leaves the old installation working.
if [ "$here" != "$lib" ]; then
  mkdir -p "$(dirname "$lib")"
  rm -rf "$lib.new"
  cp -R "$here" "$lib.new"
  rm -rf "$lib"
  mv "$lib.new" "$lib"
fi

mkdir -p "$bin"
if [ -e "$bin/huecube" ] && [ ! -L "$bin/huecube" ]; then
  echo "install.sh: $bin/huecube exists and is not ours; left as it is (start the game as $lib/HueCube)" >&2
else
  ln -sfn "$lib/HueCube" "$bin/huecube"
fi

mkdir -p "$share/applications"
# The desktop entry runs the game by its full path, quoted for spaces. A path with characters that the entry's
# quoting would need escapes for falls back to the command on PATH.
case "$lib" in
  *[\\\"\`\$\|\&]*) exec_line=huecube; echo "install.sh: the menu entry runs huecube from PATH ($lib has unusual characters)" >&2 ;;
  *) exec_line="\"$lib/HueCube\"" ;;
esac
sed -e "s|@EXEC@|$exec_line|" "$here/$id.desktop" > "$share/applications/$id.desktop.tmp"
mv "$share/applications/$id.desktop.tmp" "$share/applications/$id.desktop"

for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$dir/$id.png" "$share/icons/hicolor/$size/apps/$id.png"
done

# Desktops that cache menus and icons are told; where the tools are missing the files are found at the next login.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "HueCube is installed: start it from your desktop's menu, or run huecube."
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH: run $bin/huecube, or add it to PATH.)" ;; esac
echo "To remove it, run $lib/uninstall.sh."
