#!/bin/sh
# Installs TableFlick for this user only (no root): the game under ~/.local/lib/tableflick, a `tableflick` command in
# ~/.local/bin, and its menu entry, icons and AppStream data under the user's data folder. uninstall.sh undoes it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/tableflick
bin=$HOME/.local/bin
id=org.tableflick.TableFlick

if [ -f "$lib/installed-files" ]; then "$lib/uninstall.sh" --quiet; fi

# Every file put and every folder made is listed, so the uninstall removes exactly those and nothing of yours.
list=$(mktemp)
made() {
    [ -d "$1" ] && return 0
    made "$(dirname "$1")"
    mkdir "$1"
    echo "dir $1" >> "$list"
}
put() {
    made "$(dirname "$2")"
    cp "$1" "$2"
    echo "file $2" >> "$list"
}
write() {
    made "$(dirname "$2")"
    sed "$1" "$3" > "$2"
    echo "file $2" >> "$list"
}

for file in "$here"/TableFlick "$here"/*.so "$here"/uninstall.sh; do put "$file" "$lib/$(basename "$file")"; done
chmod +x "$lib/TableFlick" "$lib/uninstall.sh"
for file in "$here"/licenses/*; do put "$file" "$lib/licenses/$(basename "$file")"; done
for picture in "$here"/share/screenshots/*.png; do
    if [ -f "$picture" ]; then put "$picture" "$lib/screenshots/$(basename "$picture")"; fi
done

made "$bin"
ln -sf "$lib/TableFlick" "$bin/tableflick"
echo "file $bin/tableflick" >> "$list"

write "s|@EXEC@|$lib/TableFlick|" "$data/applications/$id.desktop" "$here/share/$id.desktop"
write "s|@SCREENSHOT_FOLDER@|file://$lib/screenshots|g" "$data/metainfo/$id.metainfo.xml" "$here/share/$id.metainfo.xml"
for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    put "$icon" "$data/icons/hicolor/$size/apps/$id.png"
done

mv "$list" "$lib/installed-files"
echo "TableFlick $(cat "$here/VERSION") is installed: run \"tableflick\" or pick it from your desktop's games."
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH: add it there to start the game by name.)" ;;
esac
