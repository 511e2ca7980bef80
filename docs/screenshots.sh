#!/usr/bin/env bash
# Makes the two pictures of the README from the real window: the start of a game and a game in
# progress (the saved board of bench/game). Runs the release build under its own Xvfb, plays it
# with xdotool (key presses and clicks through the X server, as a player's) and lets F12 save
# the frame (Raylib saves it as screenshot000.png in the working folder, here a scratch folder).
# Ads are off, so no ad break covers the board.
#
#   docs/screenshots.sh [WIDTHxHEIGHT]     (default 540x960; needs Xvfb and xdotool)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
size="${1:-540x960}"
width="${size%x*}"
height="${size#*x}"

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

for n in $(seq 90 199); do
  if [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; then continue; fi
  Xvfb ":$n" -screen 0 "$((width + 64))x$((height + 64))x24" -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
  export DISPLAY=":$n"
  break
done

dotnet build "$root/src/Quillmoor.Desktop" -c Release -nologo -v q >/dev/null

# picture NAME [SAVE] [RIGHTS]: a run that taps the overlay away, moves the column selection
# RIGHTS times to the right, and saves the frame as docs/NAME.png
picture() {
  local name="$1" save="${2:-}" rights="${3:-1}"
  local run="$work/$name"
  mkdir -p "$run/data"
  echo '{"status":"PERSONALIZED"}' > "$run/data/consent.json"
  if [ -n "$save" ]; then cp "$save" "$run/data/save.json"; fi
  (cd "$run" && exec "$root/src/Quillmoor.Desktop/bin/Release/net10.0/Quillmoor.Desktop" --data-dir "$run/data" --window-size "$size" --seed 7 --ads none >/dev/null 2>&1) &
  local game=$!
  for _ in $(seq 200); do grep -q 'All loading tasks finished' "$run/data/quillmoor.log" 2>/dev/null && break; sleep 0.1; done
  sleep 1.5
  local window
  window="$(xdotool search --sync --onlyvisible --name '^Quillmoor$' | head -1)"
  xdotool windowfocus --sync "$window"
  # a tap above the board takes the tap-to-start overlay away
  xdotool mousemove --window "$window" "$((width / 2))" "$((height * 180 / 960))" mousedown 1
  sleep 0.15
  xdotool mouseup 1
  sleep 0.6
  for _ in $(seq "$rights"); do
    xdotool key Right
    sleep 0.2
  done
  sleep 0.6
  xdotool keydown F12
  sleep 0.1
  xdotool keyup F12
  sleep 0.5
  kill "$game" 2>/dev/null || true
  wait "$game" 2>/dev/null || true
  cp "$run/screenshot000.png" "$root/docs/$name.png"
}

picture start-of-a-game "" 1
picture game-in-progress "$root/bench/game/in-progress.save.json" 2
echo "docs/start-of-a-game.png and docs/game-in-progress.png made at $size"
