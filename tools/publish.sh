#!/usr/bin/env bash
# Builds the player's builds into dist/: one self-contained folder per system (linux-x64, win-x64,
# osx-arm64) from the publish profiles in src/Qentor.Desktop/Properties/PublishProfiles, and a zip
# of each (and a tar.gz of the Linux one). On macOS the folder holds Qentor.app, a bundle with its
# Info.plist and icon. Usage: tools/publish.sh [RID ...]   (all three when none is named)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-arm64)
fi

version=$(dotnet msbuild src/Qentor.Desktop/Qentor.Desktop.csproj -getProperty:Version)
mkdir -p dist

for rid in "${rids[@]}"; do
  profile="src/Qentor.Desktop/Properties/PublishProfiles/$rid.pubxml"
  if [ ! -f "$profile" ]; then
    echo "publish: no profile for '$rid' ($profile)" >&2
    exit 2
  fi
  name="qentor-$version-$rid"
  rm -rf "dist/$name" "dist/$name.zip" "dist/$name.tar.gz"
  echo "publish: $name"
  dotnet publish src/Qentor.Desktop/Qentor.Desktop.csproj -p:PublishProfile="$rid" -nologo -v:q

  # raylib's native library must come along, or the window cannot open on that system.
  case "$rid" in
    linux-*) native=libraylib.so; exe=qentor ;;
    osx-*) native=libraylib.dylib; exe=qentor ;;
    win-*) native=raylib.dll; exe=qentor.exe ;;
  esac
  shipped=("$exe" "$native" assets/Levels.json qentor.png fonts/DejaVuSans.ttf fonts/DejaVuSans-LICENSE.txt LICENSE THIRD-PARTY-NOTICES.txt)
  case "$rid" in
    linux-*)
      shipped+=(share/applications/qentor.desktop share/metainfo/qentor.metainfo.xml install-desktop-entry.sh)
      for size in 16 32 48 64 128 256 512; do
        shipped+=("share/icons/hicolor/${size}x${size}/apps/qentor.png")
      done
      ;;
  esac
  for file in "${shipped[@]}"; do
    if [ ! -e "dist/$name/$file" ]; then
      echo "publish: $name lacks $file" >&2
      exit 1
    fi
  done

  case "$rid" in
    linux-*)
      chmod +x "dist/$name/install-desktop-entry.sh"
      ;;
    osx-*)
      # The dock shows a program's icon only from a bundle: everything goes into Qentor.app/Contents/MacOS
      # (the game finds its files beside the executable), the icon into Resources, and the licences
      # stay beside the bundle as well.
      bundle="dist/$name/Qentor.app/Contents"
      staging="dist/$name.staging"
      rm -rf "$staging"
      mv "dist/$name" "$staging"
      mkdir -p "$bundle/Resources"
      mv "$staging" "$bundle/MacOS"
      cp src/Qentor.Desktop/icon/qentor.icns "$bundle/Resources/qentor.icns"
      sed "s/@VERSION@/$version/g" src/Qentor.Desktop/macos/Info.plist > "$bundle/Info.plist"
      cp LICENSE THIRD-PARTY-NOTICES.txt "dist/$name/"
      ;;
  esac

  # Zip with the folder at the top and Unix permissions kept (the executable bit matters on Linux and macOS).
  python3 - "dist/$name" "dist/$name.zip" <<'PY'
import os, sys, zipfile
folder, target = sys.argv[1], sys.argv[2]
root = os.path.dirname(folder)
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for dirpath, dirnames, filenames in os.walk(folder):
        dirnames.sort()
        for f in sorted(filenames):
            path = os.path.join(dirpath, f)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, root))
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as data:
                z.writestr(info, data.read())
PY
  echo "publish: dist/$name.zip ($(du -h "dist/$name.zip" | cut -f1))"
  case "$rid" in
    linux-*)
      # Linux's own archive beside the zip: modes kept, owned by nobody in particular, in name order.
      tar --sort=name --owner=0 --group=0 --numeric-owner -C dist -czf "dist/$name.tar.gz" "$name"
      echo "publish: dist/$name.tar.gz ($(du -h "dist/$name.tar.gz" | cut -f1))"
      ;;
  esac
done
