#!/bin/sh
# Adds Glassfall to the desktop's menu for this user: the desktop entry, pointing at the launcher in this
# folder, and the icons. Run it again after moving the folder; remove it with --remove.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/glassfall.desktop"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for size in 16 24 32 48 64 128 256 512; do rm -f "$data/icons/hicolor/${size}x${size}/apps/glassfall.png"; done
  echo "Glassfall is no longer in the menu."
  exit 0
fi
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/glassfall-$size.png" "$data/icons/hicolor/${size}x${size}/apps/glassfall.png"
done
mkdir -p "$data/applications"
# Exec takes the launcher's path in double quotes: ", `, $ and \ get a backslash, which the entry format
# writes doubled like every backslash, and % is written twice.
quoted=$(printf '%s' "$here/glassfall" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
sed "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed 's/[|&\\]/\\&/g')\"|" "$here/glassfall.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
echo "Glassfall is in the menu ($entry)."
