#!/bin/sh
# Adds Range to the desktop's application menu for this user: a launcher entry and the game's icon,
# in the user's own folders (XDG). The game stays where it was unpacked; run uninstall.sh to take the
# entry away again. Nothing here touches the game's saved progress.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data_home/applications"
icons="$data_home/icons/hicolor/256x256/apps"

if [ ! -x "$here/range" ]; then
  echo "install.sh: the game (range) is not beside this script in $here" >&2
  exit 1
fi
mkdir -p "$apps" "$icons"
cp "$here/range.png" "$icons/range-game.png"

# The path is quoted by the desktop entry's Exec rules: inside the quotes a backslash, quote, backtick or
# dollar takes a backslash, every backslash is then doubled for the file, and a percent sign is doubled.
exec_path=$(printf '%s' "$here/range" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
path_value=$(printf '%s' "$here" | sed -e 's/\\/\\\\/g')
{
  echo "[Desktop Entry]"
  echo "Type=Application"
  echo "Name=Pistol Training Range"
  echo "GenericName=Shooting range game"
  echo "Comment=First-person target shooting: eighteen levels, a gun shop, four languages"
  printf 'Exec="%s"\n' "$exec_path"
  printf 'Path=%s\n' "$path_value"
  echo "Icon=range-game"
  echo "Terminal=false"
  echo "Categories=Game;ActionGame;"
  echo "Keywords=shooting;range;target;"
} > "$apps/range-game.desktop"
chmod 644 "$apps/range-game.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Range is in your application menu ($apps/range-game.desktop)."
