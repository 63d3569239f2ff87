#!/usr/bin/env bash
# The Linux archive as a player gets it: unpacked into a fresh folder, started from an
# unrelated one with a fresh data folder, headless, for level 1 played by the bot.
# Usage: bash tools/install-check.sh [ARCHIVE]   (default: the one in dist/)
set -euo pipefail
cd "$(dirname "$0")/.."
archive=${1:-$(ls dist/silverback-*-linux-x64.tar.gz | head -n 1)}
archive=$(realpath "$archive")
place=$(mktemp -d)
elsewhere=$(mktemp -d)
data=$(mktemp -d)
trap 'rm -rf "$place" "$elsewhere" "$data"' EXIT
tar -C "$place" -xzf "$archive"
game=$(ls -d "$place"/silverback-*/ | head -n 1)silverback
cd "$elsewhere"
"$game" --version
# no .NET from the SDK may be found: the archive brings its own runtime
line=$(env -u DOTNET_ROOT PATH=/usr/bin:/bin "$game" --headless --fixed-dt 0.05 --level 1 --autoplay --offline --data-dir "$data" | grep '^result:')
echo "$line"
case "$line" in "result: pass level 1 "*) ;; *) echo "install-check: level 1 did not pass from the unpacked archive" >&2; exit 1 ;; esac
