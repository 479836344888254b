#!/bin/sh
# Puts the game into the desktop's application menu: a copy of murder-puzzle.desktop that points at this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/murder-puzzle.desktop to take it out.
set -eu
dir=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
mkdir -p "$apps"
# The path goes into the entry quoted; the few characters that would need escapes there are refused instead.
case $dir in *[\\\"\`\$%]* | *'
'*) echo "install-menu-entry.sh: move the folder to a path without \\ \" \` \$ % or line breaks" >&2; exit 1 ;; esac
escaped=$(printf '%s' "$dir" | sed 's/[\\&|]/\\&/g')
sed "s|@DIR@|$escaped|g" "$dir/murder-puzzle.desktop" > "$apps/murder-puzzle.desktop"
echo "added $apps/murder-puzzle.desktop"
