#!/usr/bin/env bash
# Makes the pictures of the README from the real window: the start of a game and a game in
# progress (the saved board of bench/game), the first run's consent form, the starting-block
# choice over the tutorial with the keyboard's focus ring, and a game played with keys alone.
# Runs the release build under its own Xvfb, plays it with xdotool (key presses and clicks
# through the X server, as a player's) and lets the game's F12 save the frame (into the data
# folder's pictures/). Ads are off, so no ad break covers the board.
#
#   docs/screenshots.sh [WIDTHxHEIGHT]     (default 540x960; needs Xvfb and xdotool)
#   ONLY_FIRST_RUN=1 docs/screenshots.sh   makes the first-run picture alone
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

source "$root/docs/xvfb.sh"
start_xvfb "$width" "$height"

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
  press F12
  sleep 0.5
  kill "$game" 2>/dev/null || true
  wait "$game" 2>/dev/null || true
  cp "$run/data/pictures/screenshot001.png" "$root/docs/$name.png"
}

# press KEY: held for a few frames, as a finger does
press() {
  xdotool keydown "$1"
  sleep 0.12
  xdotool keyup "$1"
}

# keyboard RUN SAVE STEP...: a run played with keys alone. A step is a key to press, "wait:S"
# to let S seconds pass, "shot:NAME" to save the frame as docs/NAME.png, or "point:X,Y" to rest
# the mouse at that point of a 540 × 960 window (scaled to the window's size) without a click. Without SAVE the
# data folder is new, so the consent form comes first.
keyboard() {
  local name="$1" save="$2"
  shift 2
  local run="$work/$name"
  mkdir -p "$run/data"
  if [ -n "$save" ]; then
    echo '{"status":"PERSONALIZED"}' > "$run/data/consent.json"
    cp "$save" "$run/data/save.json"
  fi
  (cd "$run" && exec "$root/src/Quillmoor.Desktop/bin/Release/net10.0/Quillmoor.Desktop" --data-dir "$run/data" --window-size "$size" --seed 7 --ads none >/dev/null 2>&1) &
  local game=$!
  local window
  window="$(xdotool search --sync --onlyvisible --name '^Quillmoor$' | head -1)"
  xdotool windowfocus --sync "$window"
  local step shots=0
  for step in "$@"; do
    case "$step" in
      wait:*) sleep "${step#wait:}" ;;
      point:*)
        local at="${step#point:}"
        xdotool mousemove --window "$window" "$((${at%,*} * width / 540))" "$((${at#*,} * height / 960))"
        ;;
      shot:*)
        press F12
        shots=$((shots + 1))
        local file
        file="$(printf '%s/data/pictures/screenshot%03d.png' "$run" "$shots")"
        for _ in $(seq 50); do [ -s "$file" ] && break; sleep 0.1; done
        cp "$file" "$root/docs/${step#shot:}.png"
        ;;
      *) press "$step"; sleep 0.25 ;;
    esac
  done
  kill "$game" 2>/dev/null || true
  wait "$game" 2>/dev/null || true
}

if [ "${ONLY_FIRST_RUN:-}" = 1 ]; then keyboard first-run "" wait:4 shot:first-run-consent Return wait:3; exit 0; fi
picture start-of-a-game "" 1
picture game-in-progress "$root/bench/game/in-progress.save.json" 2

# a saved game that has ended: the start goes to game over, and New Game to the choice of the
# first block over the tutorial, as a new player's first game starts
python3 - "$root/bench/game/in-progress.save.json" "$work/finished.save.json" <<'PY'
import json, sys
record = json.load(open(sys.argv[1]))
record["BoardData"]["gameFinished"] = True
json.dump(record, open(sys.argv[2], "w"), indent=2)
PY

keyboard first-run "" wait:4 shot:first-run-consent Return wait:3
keyboard keyboard-popups "$work/finished.save.json" wait:4 shot:keyboard-game-over Return wait:1.5 \
  shot:keyboard-start-block-choice Tab Tab wait:0.5 shot:keyboard-focus-moved Return Tab Tab Tab Return wait:1 \
  shot:keyboard-tutorial Return wait:0.6 \
  3 wait:0.8 2 wait:0.8 4 wait:0.8 3 wait:0.8 1 wait:0.8 5 wait:0.8 3 wait:0.8 2 wait:0.8 4 wait:0.8 3 wait:0.8 \
  Right Right wait:0.5 shot:keyboard-game s wait:1 shot:keyboard-shop Escape wait:0.5
# the hammer and the swap armed over a game in progress, the pointer resting on a block
keyboard power-ups "$root/bench/game/in-progress.save.json" wait:4 Return wait:1 \
  h wait:0.8 point:270,315 wait:0.5 shot:hammer-mode Escape wait:0.8 \
  x wait:0.8 point:345,240 wait:0.5 shot:swap-mode Escape wait:0.5
echo "the README's pictures made in docs/ at $size"
