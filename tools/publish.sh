#!/usr/bin/env bash
# Builds the player's builds into dist/: one self-contained folder per system (linux-x64, win-x64,
# osx-arm64) from the publish profiles in src/Qentor.Desktop/Properties/PublishProfiles, and a zip
# of each. Usage: tools/publish.sh [RID ...]   (all three when none is named)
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
  rm -rf "dist/$name" "dist/$name.zip"
  echo "publish: $name"
  dotnet publish src/Qentor.Desktop/Qentor.Desktop.csproj -p:PublishProfile="$rid" -nologo -v:q

  # raylib's native library must come along, or the window cannot open on that system.
  case "$rid" in
    linux-*) native=libraylib.so; exe=qentor ;;
    osx-*) native=libraylib.dylib; exe=qentor ;;
    win-*) native=raylib.dll; exe=qentor.exe ;;
  esac
  for file in "$exe" "$native" assets/Levels.json qentor.png; do
    if [ ! -e "dist/$name/$file" ]; then
      echo "publish: $name lacks $file" >&2
      exit 1
    fi
  done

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
done
