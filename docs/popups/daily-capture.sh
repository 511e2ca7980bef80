#!/bin/bash
# The day's game in the real window under Xvfb, on the embedded backend of a fresh data folder:
# a first game begun, then the Daily button, the day's play button, its New Game popup with the
# free block alone, and the day's game after a few drops, its HUD with the day's own wallet.
#   docs/popups/daily-capture.sh            (from the repository's root; needs Xvfb and xdotool)
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
out="${OUT:-$repo/docs/popups}"
width=540
height=960
mkdir -p "$out"
work=$(mktemp -d)
dotnet build "$repo/src/Quillmoor.Desktop" -c Release >/dev/null
game_dll="$repo/src/Quillmoor.Desktop/bin/Release/net10.0/Quillmoor.Desktop.dll"
# shellcheck source=../xvfb.sh
source "$repo/docs/xvfb.sh"
xvfb_pid=""
game=
cleanup() { [ -n "$game" ] && kill "$game" 2>/dev/null; [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
start_xvfb "$width" "$height"
data="$work/daily"
mkdir -p "$data"
echo '{"status":"PERSONALIZED"}' > "$data/consent.json"
(cd "$work" && exec dotnet "$game_dll" --data-dir "$data" --window-size "${width}x${height}" >/dev/null 2>&1) &
game=$!
for _ in $(seq 1 150); do grep -qs "All loading tasks finished" "$data/quillmoor.log" && break; sleep 0.2; done
# the dealt games are fetched once signed in to the embedded backend
for _ in $(seq 1 100); do [ -s "$data/dealt_games.json" ] && break; sleep 0.2; done
sleep 1.5
window=$(xdotool search --onlyvisible --name '^Quillmoor$' | head -1)
xdotool windowfocus --sync "$window"
tap() {
  xdotool mousemove --window "$window" $(($1 * width / 1080)) $(((1920 - $2) * height / 1920))
  sleep 0.1; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep "${3:-0.8}"
}
pictures() { shopt -s nullglob; local files=("$data"/pictures/*.png); echo ${#files[@]}; }
snap() {
  local before; before=$(pictures)
  xdotool key F12
  for _ in $(seq 1 50); do [ "$(pictures)" -gt "$before" ] && break; sleep 0.1; done
  sleep 0.2; cp "$(ls -t "$data"/pictures/*.png | head -1)" "$out/$1.png"
}
# the first run's New Game, its tutorial tap and a drop: a regular game in progress
tap 540 620 1.0; tap 540 1560 1.0; xdotool key 3; sleep 1.5
tap 190 1584 4.0; snap daily_offer
tap 540 130 3.0; snap daily_start
tap 540 620 1.0; tap 540 1560 1.0
for k in 1 2 3 4 5 3 2 4 1 5; do xdotool key "$k"; sleep 0.9; done
snap daily_game
tap 190 1584 4.0; snap daily_playing
kill "$game"; wait "$game" 2>/dev/null || true; game=
