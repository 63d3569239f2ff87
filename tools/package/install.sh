#!/bin/sh
# Puts Silverback in the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; ./install.sh --remove takes the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/silverback.desktop" "$icons/silverback.png"
  echo "Silverback is no longer in the application menu (your progress is kept)."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/silverback.png" "$icons/silverback.png"
# the entry names the executable by its full path, quoted and escaped as desktop entries want
exec_path=$(printf '%s' "$here/silverback" | sed 's/\\/\\\\\\\\/g; s/"/\\\\"/g; s/`/\\\\`/g; s/\$/\\\\$/g; s/%/%%/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    Icon=*) printf 'Icon=%s\n' "$icons/silverback.png" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/silverback.desktop" > "$apps/silverback.desktop.tmp"
mv "$apps/silverback.desktop.tmp" "$apps/silverback.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Silverback is in the application menu (Games). Start it from there or with $here/silverback"
