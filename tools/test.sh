#!/usr/bin/env bash
# Runs every test, the window tests included. Installs what the window tests need
# (Xvfb, xdotool, Mesa's software GL, a font) when the machine lacks it.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
ldconfig -p 2>/dev/null | grep -q libGL.so.1 || need+=(libgl1 libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q libasound.so.2 || need+=(libasound2)
if [ ${#need[@]} -gt 0 ]; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "installing: ${need[*]}"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

# a sound device that swallows everything, so the audio path runs on machines without a card
if [ ! -e "$HOME/.asoundrc" ] && [ ! -e /dev/snd ]; then
  echo "no sound card: writing a null ALSA device to ~/.asoundrc"
  printf 'pcm.!default { type null }\n' > "$HOME/.asoundrc"
fi

dotnet test Silverback.slnx "$@"
