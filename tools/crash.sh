#!/usr/bin/env bash
# Kills a running campaign with SIGKILL at random moments, many times, on one data folder.
# After every kill the game must open again with nothing said about its files, and the store
# must be whole and have moved only as the game allows (see tools/Silverback.Proof/StoreCheck.cs).
# usage: tools/crash.sh [KILLS=200] [SEED=1]      exit 0 when every restart was clean
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-200}
RANDOM=${2:-1}

dotnet build -c Release tools/Silverback.Proof -v q --nologo >/dev/null
game="src/Desktop/bin/Release/net10.0/silverback.dll"
proof="tools/Silverback.Proof/bin/Release/net10.0/Silverback.Proof.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data="$work/data"
state="$work/state.json"

fail() {
  echo "crash: FAILED after $done_kills kills: $*"
  echo "crash: the data folder is kept in $work.kept"
  cp -r "$work" "$work.kept"
  exit 1
}

# how long one level takes, so the kills land anywhere in it
t0=$(date +%s%N)
dotnet "$game" --headless --fixed-dt 0.02 --level 1 --autoplay --data-dir "$work/probe" >/dev/null 2>&1
span_ms=$(( ($(date +%s%N) - t0) / 1000000 * 12 / 10 ))
echo "crash: one level runs about $((span_ms * 10 / 12)) ms; killing at random moments up to $span_ms ms, $kills times"

done_kills=0
finished=0
i=0
while [ "$done_kills" -lt "$kills" ]; do
  level=$(( i % 19 + 1 ))
  i=$((i + 1))
  # half the kills anywhere in the run, half in its last part where the level ends and writes
  if [ $((i % 2)) -eq 0 ]; then delay_ms=$(( RANDOM % span_ms )); else delay_ms=$(( span_ms / 2 + RANDOM % (span_ms / 2 + 1) )); fi
  dotnet "$game" --headless --fixed-dt 0.02 --level "$level" --autoplay --data-dir "$data" >"$work/out" 2>"$work/err" &
  pid=$!
  sleep "$(printf '%d.%03d' $((delay_ms / 1000)) $((delay_ms % 1000)))"
  killed_now=0
  if kill -KILL "$pid" 2>/dev/null; then
    done_kills=$((done_kills + 1))
    killed_now=1
  else
    finished=$((finished + 1))
  fi
  wait "$pid" 2>/dev/null || true
  # whatever the run had time to tell the player (a file set aside, memory only, locked)
  if grep -q '^[a-z]*: ' "$work/err"; then fail "level $level run said: $(grep '^[a-z]*: ' "$work/err" | head -n 3)"; fi

  # the restart: opens, rolls back any unfinished write, and exits cleanly
  if ! dotnet "$game" --headless --frames 3 --data-dir "$data" >"$work/out" 2>"$work/err"; then
    fail "restart exited $? : $(head -n 3 "$work/err")"
  fi
  if grep -q '^[a-z]*: ' "$work/err"; then fail "restart said: $(grep '^[a-z]*: ' "$work/err" | head -n 3)"; fi
  if ! dotnet "$proof" store-check "$data" --state "$state" >"$work/check"; then fail "$(cat "$work/check")"; fi
  if [ "$killed_now" = 1 ] && [ $((done_kills % 25)) -eq 0 ]; then echo "crash: $done_kills kills: $(cat "$work/check")"; fi
done
echo "crash: $done_kills kills ($finished runs ended before their kill), every restart clean: $(cat "$work/check")"
