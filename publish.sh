#!/usr/bin/env bash
# Builds the downloadable game: one self-contained archive per platform in dist/, named with the version
# from Directory.Build.props, e.g. dist/warbanner-0.1.0-linux-x64.tar.gz.
#
#   ./publish.sh                  linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64 ...    only the platforms named
#
# Linux:   a folder with the Warbanner program, content/, libraylib.so, the icon and install-desktop-entry.sh.
# Windows: a .zip of a folder with Warbanner.exe, content/ and raylib.dll.
# macOS:   Warbanner.app (content/ and libraylib.dylib beside the program in Contents/MacOS).
set -euo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

platforms=("$@")
if [ ${#platforms[@]} -eq 0 ]; then
  platforms=(linux-x64 win-x64 osx-arm64)
fi

project=src/Warbanner.Desktop/Warbanner.Desktop.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
if [ -z "$version" ]; then
  echo "publish: no <Version> in Directory.Build.props" >&2
  exit 1
fi

dist=dist
work=$dist/.work
mkdir -p "$dist"

# Archives list their files in name order, owned by nobody in particular, so two builds of one commit match.
pack_tar() { # pack_tar ARCHIVE FOLDER-PARENT FOLDER
  tar --sort=name --owner=0 --group=0 --numeric-owner -C "$2" -czf "$1" "$3"
}

pack_zip() { # pack_zip ARCHIVE FOLDER-PARENT FOLDER
  python3 - "$1" "$2" "$3" <<'PY'
import os
import sys
import zipfile

archive, parent, folder = sys.argv[1:4]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for root, dirs, files in os.walk(os.path.join(parent, folder)):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(root, name)
            z.write(path, os.path.relpath(path, parent))
PY
}

for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64) native=libraylib.so ;;
    win-x64) native=raylib.dll ;;
    osx-arm64) native=libraylib.dylib ;;
    *) echo "publish: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac

  name=warbanner-$version-$rid
  echo "== $name"
  rm -rf "${work:?}/$rid"
  out=$work/$rid/bin
  dotnet publish "$project" -c Release -p:PublishProfile="$rid" -o "$out" -nologo -v quiet

  # The window cannot open without its native library; a build without it must not ship.
  for needed in "$native" content warbanner.png; do
    if [ ! -e "$out/$needed" ]; then
      echo "publish: $rid build has no $needed" >&2
      exit 1
    fi
  done

  case "$rid" in
    linux-x64)
      folder=Warbanner-$version-linux-x64
      mv "$out" "$work/$rid/$folder"
      cp packaging/install-desktop-entry.sh packaging/warbanner.desktop "$work/$rid/$folder/"
      chmod +x "$work/$rid/$folder/Warbanner" "$work/$rid/$folder/install-desktop-entry.sh"
      archive=$dist/$name.tar.gz
      pack_tar "$archive" "$work/$rid" "$folder"
      ;;
    win-x64)
      folder=Warbanner-$version-win-x64
      mv "$out" "$work/$rid/$folder"
      archive=$dist/$name.zip
      rm -f "$archive"
      pack_zip "$archive" "$work/$rid" "$folder"
      ;;
    osx-arm64)
      app=$work/$rid/Warbanner.app
      mkdir -p "$app/Contents/Resources"
      mv "$out" "$app/Contents/MacOS"
      sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Contents/Info.plist"
      cp packaging/warbanner.icns "$app/Contents/Resources/"
      chmod +x "$app/Contents/MacOS/Warbanner"
      archive=$dist/$name.tar.gz
      pack_tar "$archive" "$work/$rid" Warbanner.app
      ;;
  esac
  echo "$archive ($(du -h "$archive" | cut -f1))"
done

rm -rf "$work"
