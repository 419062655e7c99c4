#!/bin/sh
# Removes what install.sh put in this user's folders: its files, then the folders it made (only when empty).
# Saved games stay where the game keeps them.
set -eu
lib=$HOME/.local/lib/tableflick
list=$lib/installed-files
quiet=${1:-}
if [ ! -f "$list" ]; then
    [ "$quiet" = --quiet ] || echo "TableFlick is not installed for this user."
    exit 0
fi

entries=$(tac "$list")
rm -f "$list"
echo "$entries" | while read -r kind path; do
    if [ "$kind" = file ]; then rm -f "$path"; fi
done
echo "$entries" | while read -r kind path; do
    if [ "$kind" = dir ]; then rmdir "$path" 2>/dev/null || true; fi
done
[ "$quiet" = --quiet ] || echo "TableFlick is uninstalled. Your saved games are kept in ${XDG_DATA_HOME:-$HOME/.local/share}/tableflick."
