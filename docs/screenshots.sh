#!/usr/bin/env bash
# Makes the two pictures of the README from the real window: the start of a game and a game in
# progress. Runs the release build under its own Xvfb, plays it with xdotool (key presses and
# clicks through the X server, as a player's) and lets F12 save each frame (Raylib saves it as
# screenshotNNN.png in the working folder, here a scratch folder).
#
#   docs/screenshots.sh [WIDTHxHEIGHT]     (default 540x960; needs Xvfb and xdotool)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
size="${1:-540x960}"
width="${size%x*}"
height="${size#*x}"

work="$(mktemp -d)"
xvfb_pid=""
game_pid=""
cleanup() {
  if [ -n "$game_pid" ]; then kill "$game_pid" 2>/dev/null || true; wait "$game_pid" 2>/dev/null || true; fi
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
data="$work/data"
mkdir -p "$data"
echo '{"status":"PERSONALIZED"}' > "$data/consent.json"
cd "$work"
"$root/src/Quillmoor.Desktop/bin/Release/net10.0/Quillmoor.Desktop" --data-dir "$data" --window-size "$size" --seed 7 >/dev/null 2>&1 &
game_pid=$!
for _ in $(seq 200); do grep -q 'All loading tasks finished' "$data/quillmoor.log" 2>/dev/null && break; sleep 0.1; done
sleep 1.5

window="$(xdotool search --sync --onlyvisible --name '^Quillmoor$' | head -1)"
xdotool windowfocus --sync "$window"
# a tap above the board takes the tap-to-start overlay away
xdotool mousemove --window "$window" "$((width / 2))" "$((height * 180 / 960))" mousedown 1
sleep 0.15
xdotool mouseup 1
sleep 0.8
xdotool keydown F12; sleep 0.1; xdotool keyup F12
sleep 0.5
for key in 1 3 5 2 4 3 3 1 5 2 2 4 3 1 5 4; do
  xdotool key "$key"
  sleep 0.9
done
xdotool key Right
sleep 0.4
xdotool keydown F12; sleep 0.1; xdotool keyup F12
sleep 0.5

cp "$work/screenshot000.png" "$root/docs/start-of-a-game.png"
cp "$work/screenshot001.png" "$root/docs/game-in-progress.png"
echo "docs/start-of-a-game.png and docs/game-in-progress.png made at $size"
