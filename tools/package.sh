#!/usr/bin/env bash
# Builds the game as self-contained archives (no .NET needed to play) under dist/:
#   silverback-VERSION-linux-x64.tar.gz, -win-x64.zip, -osx-arm64.tar.gz
# Each holds the executable, the native drawing library for its system, the game's font and
# LICENSE.txt; the Linux one also a desktop entry, the icon and install.sh.
# Usage: bash tools/package.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Desktop/Silverback.Desktop.csproj -getProperty:Version)
mkdir -p dist

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*) native=libraylib.so; exe=silverback ;;
    win-*) native=raylib.dll; exe=silverback.exe ;;
    osx-*) native=libraylib.dylib; exe=silverback ;;
    *) echo "package: unknown target '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
  name="silverback-$version-$rid"
  out="dist/$name"
  rm -rf "$out"
  echo "package: publishing $name"
  # one executable with the runtime inside; native libraries stay beside it as plain files;
  # compiled ahead of time, so a fight's first blows do not wait for the JIT
  dotnet publish src/Desktop/Silverback.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false -p:PublishReadyToRun=true \
    -p:SatelliteResourceLanguages=en -p:DebugType=none -o "$out" --nologo -v quiet
  find "$out" -maxdepth 1 \( -name '*.pdb' -o -name '*.xml' \) -delete
  for need in "$exe" "$native" fonts/DejaVuSans.ttf; do
    [ -e "$out/$need" ] || { echo "package: $name has no $need" >&2; exit 1; }
  done
  cp tools/package/LICENSE.txt "$out/"
  if [[ "$rid" == linux-* ]]; then
    cp tools/package/silverback.desktop tools/package/install.sh "$out/"
    chmod +x "$out/install.sh" "$out/$exe"
    # the icon is drawn by the game itself; this host can run only its own system's build
    if [ "$rid" = "linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')" ]; then
      "$out/$exe" --export-icon "$out/silverback.png"
    else
      dotnet run --project src/Desktop -c Release -- --export-icon "$out/silverback.png"
    fi
  fi
  rm -f "dist/$name.tar.gz" "dist/$name.zip"
  if [[ "$rid" == win-* ]]; then
    if command -v zip >/dev/null; then (cd dist && zip -qr "$name.zip" "$name")
    elif command -v python3 >/dev/null; then (cd dist && python3 -m zipfile -c "$name.zip" "$name")
    else echo "package: no zip or python3 here to make $name.zip" >&2; exit 1; fi
    archive="dist/$name.zip"
  else
    tar -C dist -czf "dist/$name.tar.gz" "$name"
    archive="dist/$name.tar.gz"
  fi
  echo "package: $archive $(du -h "$archive" | cut -f1)"
done
