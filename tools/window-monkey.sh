#!/usr/bin/env bash
# Random input at the real window for a while: every function key and the game's keys, each
# with every mix of Ctrl, Shift, Alt and Super, clicks anywhere, held keys, and window resizes.
# The game must never crash: a run that ends with exit 0 was quit by a click on EXIT (or a
# "Quit?" answered yes) and is started again; anything else fails. At the end SIGTERM must
# close it with exit 143. Needs xdotool and an X display (an Xvfb is started on it if none runs).
# usage: tools/window-monkey.sh [MINUTES=10] [SEED=1] [DISPLAY=:73]
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-10}
RANDOM=${2:-1}
export DISPLAY=${3:-${DISPLAY:-:73}}

dotnet build src/Desktop -v q --nologo >/dev/null
work=$(mktemp -d)
xvfb=""
cleanup() {
  if [ -n "${pid:-}" ]; then kill -KILL "$pid" 2>/dev/null || true; fi
  if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
if ! xdotool getmouselocation >/dev/null 2>&1; then
  Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
fi

keys=(F1 F2 F3 F4 F5 F6 F7 F8 F9 F10 F11 F12 Escape Return space Tab BackSpace Up Down Left Right w a s d j r v e q 1 2 3 Delete Home End Prior Next)
mods=("" ctrl shift alt super ctrl+shift ctrl+alt alt+shift ctrl+super shift+super ctrl+alt+shift ctrl+alt+shift+super)
n_keys=0 n_mod=0 n_fkeys=0 n_clicks=0 n_resizes=0 n_holds=0 n_starts=0 n_quits=0

start_game() {
  dotnet src/Desktop/bin/Debug/net10.0/silverback.dll --data-dir "$work/data" >"$work/out" 2>"$work/err" &
  pid=$!
  n_starts=$((n_starts + 1))
  win=$(xdotool search --sync --onlyvisible --name '^Silverback' | head -n 1)
}

# the game is still up, or it was quit by the player (exit 0) and starts again; else a crash
check_alive() {
  if kill -0 "$pid" 2>/dev/null; then return; fi
  code=0
  wait "$pid" || code=$?
  if [ "$code" -ne 0 ]; then
    echo "window-monkey: FAILED: the game ended with exit $code after $n_keys keys, $n_clicks clicks, $n_resizes resizes"
    tail -n 5 "$work/err"
    exit 1
  fi
  n_quits=$((n_quits + 1))
  start_game
}

press() { # press MODS KEY: hold two frames or more, as a player would
  local mod=$1 key=$2
  if [ -n "$mod" ]; then xdotool keydown "$mod+$key" 2>/dev/null || true; else xdotool keydown "$key" 2>/dev/null || true; fi
  sleep 0.05
  if [ -n "$mod" ]; then xdotool keyup "$mod+$key" 2>/dev/null || true; else xdotool keyup "$key" 2>/dev/null || true; fi
}

start_game
end=$(( $(date +%s) + minutes * 60 ))
while [ "$(date +%s)" -lt "$end" ]; do
  check_alive
  r=$((RANDOM % 100))
  if [ "$r" -lt 60 ]; then
    key=${keys[$((RANDOM % ${#keys[@]}))]}
    mod=${mods[$((RANDOM % ${#mods[@]}))]}
    press "$mod" "$key"
    n_keys=$((n_keys + 1))
    [ -n "$mod" ] && n_mod=$((n_mod + 1))
    [[ "$key" == F* ]] && n_fkeys=$((n_fkeys + 1))
  elif [ "$r" -lt 80 ]; then
    read -r w h < <(xdotool getwindowgeometry "$win" 2>/dev/null | sed -n 's/.*Geometry: \([0-9]*\)x\([0-9]*\).*/\1 \2/p' || echo "1280 720")
    xdotool mousemove --window "$win" $((RANDOM % ${w:-1280})) $((RANDOM % ${h:-720})) click $((RANDOM % 3 == 0 ? 3 : 1)) 2>/dev/null || true
    n_clicks=$((n_clicks + 1))
  elif [ "$r" -lt 92 ]; then
    # a movement key held for a while, often with Shift (sprint)
    key=${keys[$((13 + RANDOM % 8))]}
    xdotool keydown "$key" 2>/dev/null || true
    [ $((RANDOM % 2)) -eq 0 ] && press shift j
    sleep 0.$((2 + RANDOM % 7))
    xdotool keyup "$key" 2>/dev/null || true
    n_holds=$((n_holds + 1))
  else
    xdotool windowsize "$win" $((320 + RANDOM % 961)) $((180 + RANDOM % 541)) 2>/dev/null || true
    n_resizes=$((n_resizes + 1))
  fi
  sleep 0.0$((RANDOM % 5))
done
check_alive
kill -TERM "$pid"
code=0
wait "$pid" || code=$?
pid=""
said=$(grep -cE '^[a-z]+: ' "$work/err" || true)
echo "window-monkey: $minutes min on $DISPLAY: $n_keys keys ($n_mod with modifiers, $n_fkeys function keys), $n_holds held, $n_clicks clicks, $n_resizes resizes; $n_starts starts, $n_quits quit by the player, no crash; SIGTERM: exit $code; $said lines on the terminal in the last run"
grep -E '^[a-z]+: ' "$work/err" | sort | uniq -c | sed 's/^/window-monkey: said: /' || true
[ "$code" -eq 143 ] || { echo "window-monkey: FAILED: SIGTERM gave exit $code, not 143"; exit 1; }
