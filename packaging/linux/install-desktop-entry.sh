#!/bin/sh
# Adds Glasshide to the desktop's list of programs, pointing at this folder (run it again after moving the folder).
# "./install-desktop-entry.sh --remove" takes the entry away again. Nothing but that one entry in your own
# applications folder is written.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/glasshide.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  echo "Removed $entry"
  exit 0
fi

case "$here" in
  *'
'*) echo "The folder's path has a line break in it; move the folder and try again." >&2; exit 1 ;;
esac

# Exec quotes the program's path: \ " ` $ are escaped inside the quotes, then every \ once more (the file's own
# escaping), and % is doubled. Icon takes the file's own escaping only.
exec_path=$(printf '%s' "$here/glasshide" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
icon_path=$(printf '%s' "$here/glasshide.png" | sed -e 's/\\/\\\\/g')

mkdir -p "$apps"
{
  grep -v -e '^Exec=' -e '^Icon=' "$here/glasshide.desktop"
  printf 'Exec="%s"\n' "$exec_path"
  printf 'Icon=%s\n' "$icon_path"
} > "$entry.tmp"
mv "$entry.tmp" "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$apps" >/dev/null 2>&1 || true; fi
echo "Added $entry"
