#!/usr/bin/env sh
# Puts Warbanner into the desktop's application menu for this user, pointing at the game in this folder:
# the entry in ~/.local/share/applications and the icon in the user's icon theme.
# Run it again after moving the folder; ./install-desktop-entry.sh --remove takes both away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$data/applications/warbanner.desktop
icon=$data/icons/hicolor/256x256/apps/warbanner.png

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry and $icon"
  exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/warbanner.png" "$icon"
# Paths with blanks are quoted as the desktop entry rules ask.
sed -e "s|@EXEC@|\"$here/Warbanner\"|" -e "s|@FOLDER@|$here|" "$here/warbanner.desktop" > "$entry"
chmod +x "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "installed $entry"
