#!/bin/sh
# Takes Range's launcher entry and icon out of the user's folders. The game's folder and the player's
# progress (preferences, records, replays in the data folder) are left as they are.
set -eu
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
rm -f "$data_home/applications/range-game.desktop" "$data_home/icons/hicolor/256x256/apps/range-game.png"
# The folders install.sh made go too, when nothing else is in them.
rmdir "$data_home/icons/hicolor/256x256/apps" "$data_home/icons/hicolor/256x256" "$data_home/icons/hicolor" \
      "$data_home/icons" "$data_home/applications" 2>/dev/null || true
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data_home/applications" >/dev/null 2>&1 || true
echo "Range's menu entry is removed. Your progress is still in ${data_home}/range; delete that folder to remove it too."
