#!/usr/bin/env bash
# The whole campaign, headless: from a fresh data folder the bot starts at the menu, plays
# every level in turn (buying the gorillas when it can) and prints a line per level and a
# summary. Fails unless all nineteen levels were passed and opened.
set -euo pipefail
cd "$(dirname "$0")/.."
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
out="$data/campaign.txt"
dotnet run --no-build --project src/Desktop -- --headless --fixed-dt 0.05 --autoplay --offline --seed 1 --data-dir "$data/game" | tee "$out"
grep -q '^campaign: passed 19 of 19 levels, 19 open, 3 gorillas' "$out" || { echo "campaign: not every level was won" >&2; exit 1; }
