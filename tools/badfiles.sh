#!/usr/bin/env bash
# Each file of a played data folder replaced in turn by garbage, an empty file, a truncated copy,
# a huge file, a folder, or made unreadable, and a read-only data folder: the game must start,
# play level 1, say at most one line, and lose nothing it could keep.
# usage: tools/badfiles.sh [--only FILE]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release tools/Silverback.Proof -v q --nologo >/dev/null
dotnet tools/Silverback.Proof/bin/Release/net10.0/Silverback.Proof.dll bad-files src/Desktop/bin/Release/net10.0/silverback.dll "$@"
