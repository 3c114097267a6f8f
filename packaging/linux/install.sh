#!/bin/sh
# Installs Offroad for this user: the game into ~/.local/lib/offroad, the command into ~/.local/bin, the menu
# entry and its icon where the desktop looks for them. Run it again after unpacking a newer release; remove
# with ./install.sh --remove (the saved progress in ~/.local/share/offroad is kept either way).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib="$HOME/.local/lib/offroad"
bin="$HOME/.local/bin"
if [ "${1:-}" = "--remove" ]; then
  rm -rf "$lib"
  rm -f "$bin/offroad" "$data/applications/offroad.desktop" "$data/icons/hicolor/256x256/apps/offroad.png"
  echo "Offroad removed (the saved progress in $data/offroad is kept)."
  exit 0
fi
mkdir -p "$lib" "$bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
cp -R "$here"/. "$lib"/
ln -sf "$lib/offroad" "$bin/offroad"
# The entry names the installed program by its full path (quoted: a home folder may hold spaces).
{ grep -v '^Exec=' "$here/offroad.desktop"; printf 'Exec="%s"\n' "$lib/offroad"; } > "$data/applications/offroad.desktop"
cp "$here/offroad.png" "$data/icons/hicolor/256x256/apps/offroad.png"
echo "Offroad installed: start it from the menu of games, or run $bin/offroad."
