#!/bin/sh
# Adds Cannon Clash to the desktop's application menu for this user, pointing at the folder this script is in.
# --remove takes the entry and its icons away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=org.cannonclash.CannonClash
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/$id.desktop"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for icon in "$here"/icons/hicolor/*/apps/$id.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    rm -f "$data/icons/hicolor/$size/apps/$id.png"
  done
  echo "Removed the menu entry $entry."
  exit 0
fi
mkdir -p "$data/applications"
for icon in "$here"/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/$id.png"
done
# The Exec key quotes the path (desktop entry rules: \ " ` $ escaped inside the quotes, then every \ doubled, % as %%).
quoted=$(printf '%s' "$here/CannonClash" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/$id.desktop" > "$entry"
echo "Added the menu entry $entry."
