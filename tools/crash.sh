#!/usr/bin/env bash
# Kills a running campaign (the bot playing level after level from the menu) at random moments,
# many times, on one data folder: SIGKILL, SIGTERM and SIGINT in turn. SIGTERM and SIGINT must
# end it cleanly (exit 143 and 130: the frame finished, the store closed). After every kill the
# game must open again with nothing said about its files, and the store must be whole and have
# moved only as the game allows (see tools/Silverback.Proof/StoreCheck.cs).
# usage: tools/crash.sh [KILLS=200] [SEED=1]      exit 0 when every restart was clean
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-200}
RANDOM=${2:-1}

dotnet build -c Release tools/Silverback.Proof -v q --nologo >/dev/null
work=$(mktemp -d)
# a copy of the build, so a rebuild meanwhile cannot pull the files from under a long run
cp -r tools/Silverback.Proof/bin/Release/net10.0 "$work/bin"
game="$work/bin/silverback.dll"
proof="$work/bin/Silverback.Proof.dll"
trap 'rm -rf "$work"' EXIT
data="$work/data"
state="$work/state.json"

fail() {
  echo "crash: FAILED after $done_kills kills: $*"
  rm -rf "$work/bin"
  cp -r "$work" "$work.kept"
  echo "crash: the data folder is kept in $work.kept"
  exit 1
}

# the lines a run says to the player (a file set aside, memory only, locked); the debug log is not one
said() { grep -E '^[a-z]+: ' "$1" || true; }

echo "crash: $kills kills of a running campaign (SIGKILL, SIGTERM, SIGINT in turn), at random moments from 0.2 s to 2.5 s after its start"
done_kills=0
ended=0
while [ "$done_kills" -lt "$kills" ]; do
  delay_ms=$(( 200 + RANDOM % 2300 ))
  dotnet "$game" --headless --fixed-dt 0.02 --autoplay --data-dir "$data" >"$work/out" 2>"$work/err" &
  pid=$!
  sleep "$(printf '%d.%03d' $((delay_ms / 1000)) $((delay_ms % 1000)))"
  signals=(KILL TERM INT)
  sig=${signals[$((done_kills % 3))]}
  if kill -"$sig" "$pid" 2>/dev/null; then
    done_kills=$((done_kills + 1))
    code=0
    wait "$pid" 2>/dev/null || code=$?
    want=$([ "$sig" = TERM ] && echo 143 || echo 130)
    # a campaign may end on its own just before the signal (0)
    if [ "$sig" != KILL ] && [ "$code" -ne "$want" ] && [ "$code" -ne 0 ]; then fail "SIG$sig ended the campaign with exit $code, not $want"; fi
  else
    ended=$((ended + 1))
    wait "$pid" 2>/dev/null || true
  fi
  if [ -n "$(said "$work/err")" ]; then fail "the campaign said: $(said "$work/err" | head -n 3)"; fi

  # the restart: opens, rolls back any unfinished write, and exits cleanly
  if ! dotnet "$game" --headless --frames 3 --data-dir "$data" >"$work/out" 2>"$work/err"; then
    fail "the restart exited non-zero: $(head -n 3 "$work/err")"
  fi
  if [ -n "$(said "$work/err")" ]; then fail "the restart said: $(said "$work/err" | head -n 3)"; fi
  if ! dotnet "$proof" store-check "$data" --state "$state" >"$work/check"; then fail "$(cat "$work/check")"; fi
  if [ $((done_kills % 25)) -eq 0 ]; then echo "crash: $done_kills kills: $(cat "$work/check")"; fi
done
if [ "$ended" -gt 0 ]; then echo "crash: $ended campaigns ended on their own before their kill"; fi
echo "crash: $done_kills kills, every restart clean: $(cat "$work/check")"
