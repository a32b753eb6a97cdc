#!/bin/sh
# Adds GrimTrail to the desktop's application menu for this user: the icons into the icon theme and a
# desktop entry that starts the game from this folder. Run it again after moving the folder.
# Nothing outside the user's own data folder is touched; removing the two is uninstalling.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
for size_dir in "$here"/icons/hicolor/*; do
    size=$(basename "$size_dir")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$size_dir/apps/grimtrail.png" "$data/icons/hicolor/$size/apps/grimtrail.png"
done
mkdir -p "$data/applications"
# The entry names the executable by its full path, quoted as the desktop entry format asks.
exec_path=$(printf '%s' "$here/grimtrail" | sed -e 's/[\\"`$]/\\\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^TryExec=.*|TryExec=$here/grimtrail|" "$here/grimtrail.desktop" > "$data/applications/grimtrail.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "GrimTrail added to the application menu ($data/applications/grimtrail.desktop)"
