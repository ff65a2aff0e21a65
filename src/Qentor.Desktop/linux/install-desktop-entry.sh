#!/bin/sh
# Puts Qentor in this account's application menu: the desktop entry (started from this folder), the
# icons and the AppStream metadata, under $XDG_DATA_HOME (~/.local/share by default). Run it again
# after moving the folder; "install-desktop-entry.sh --remove" takes them away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in
  /*) ;;
  *) data="$HOME/.local/share" ;;
esac
sizes="16 32 48 64 128 256 512"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/qentor.desktop" "$data/metainfo/qentor.metainfo.xml"
  for s in $sizes; do
    rm -f "$data/icons/hicolor/${s}x${s}/apps/qentor.png"
  done
  echo "Qentor's desktop entry is removed from $data."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

# The Exec key quotes the path: inside the quotes ", \`, \$ and \\ take a backslash, every backslash is
# doubled once more for the key's own escapes, and % is written %%.
exec_path=$(printf '%s' "$here/qentor" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$data/applications" "$data/metainfo"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed -e 's/[|&\\]/\\&/g')\"|" -e '/^TryExec=/d' \
  "$here/share/applications/qentor.desktop" > "$data/applications/qentor.desktop.tmp"
mv "$data/applications/qentor.desktop.tmp" "$data/applications/qentor.desktop"
cp "$here/share/metainfo/qentor.metainfo.xml" "$data/metainfo/qentor.metainfo.xml"
for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/qentor.png" "$data/icons/hicolor/${s}x${s}/apps/qentor.png"
done
# Menus and docks watch these folders and pick the entry up by themselves, so no cache is written
# into the player's folders.
echo "Qentor is in the application menu: $data/applications/qentor.desktop starts $here/qentor."
