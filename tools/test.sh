#!/usr/bin/env bash
# Runs every test, the window tests included. Installs what the window tests need
# (Xvfb, xdotool, Mesa's software GL, a font) when the machine lacks it.
set -euo pipefail
cd "$(dirname "$0")/.."

# what the window tests need (Xvfb, xdotool, software GL, a font), installed when missing
bash tools/window-packages.sh

# one closing line over all the test projects, so a run that tested nothing cannot pass unseen
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
rc=0
dotnet test Silverback.slnx "$@" 2>&1 | tee "$log" || rc=$?
passed=$(sed -n 's/.*Passed: *\([0-9]*\),.*/\1/p' "$log" | awk '{s+=$1} END {print s+0}')
failed=$(sed -n 's/.*Failed: *\([0-9]*\),.*/\1/p' "$log" | awk '{s+=$1} END {print s+0}')
echo "tests: $passed passed, $failed failed"
if [ "$rc" -eq 0 ] && [ "$passed" -eq 0 ]; then echo "no test ran" >&2; exit 1; fi
exit "$rc"
