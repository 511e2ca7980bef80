#!/bin/bash
# Plays the real game in its window under Xvfb from prepared save files and takes the pictures
# of this folder with the game's own F12. Needs Xvfb, xdotool and python3.
#   docs/popups/capture.sh                          (from the repository's root)
#   SIZE=384x683 OUT=/some/folder docs/popups/capture.sh   another window size, pictures elsewhere
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
out="${OUT:-$repo/docs/popups}"
size="${SIZE:-540x960}"
width="${size%x*}"
height="${size#*x}"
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
display=$DISPLAY

# save(name, grid_rows_bottom_first, next, opened_up_to, [pending_power], continued, rated)
save() {
  python3 - "$work/$1" "$2" "$3" "$4" "${5:-0}" "${6:-0}" "${7:-1}" <<'PY'
import json, os, sys
folder, grid, nxt, opened, pending, continued, rated = sys.argv[1:]
os.makedirs(folder, exist_ok=True)
rows = {"empty": [[0] * 5 for _ in range(7)],
        "full": [[1 + ((i + 2 * j) % 5) for j in range(5)] for i in range(7)]}
if grid in rows:
    cells = rows[grid]
else:
    cells = [[0] * 5 for _ in range(7)]
    for cell in grid.split(","):
        j, p = cell.split(":")
        cells[6][int(j)] = int(p)
states = {str(p): 2 for p in range(1, int(opened) + 1)}
if int(pending):
    states[pending] = 1
record = {"BoardData": {"blockGrid": cells, "score": 15876.0, "nextBlockPower": int(nxt), "continuum": continued == "1",
                        "gameFinished": False, "openedBlocks": states},
          "Version": 2.0, "EnableSoundfx": True, "EnableMusic": True, "Diamonds": 500, "HighScore": 40960.0,
          "RateUsCompleted": rated == "1", "AppVersion": "1.0.0"}
json.dump(record, open(os.path.join(folder, "save.json"), "w"))
json.dump({"status": "PERSONALIZED"}, open(os.path.join(folder, "consent.json"), "w"))
PY
}

launch() {
  data="$work/$1"
  (cd "$work" && DISPLAY=$display exec dotnet "$game_dll" --data-dir "$data" --window-size "$size" --seed 4 >/dev/null 2>&1) &
  game=$!
  for _ in $(seq 1 100); do grep -qs "All loading tasks finished" "$data/quillmoor.log" && break; sleep 0.2; done
  sleep 1.5
  window=$(DISPLAY=$display xdotool search --onlyvisible --name '^Quillmoor$' | head -1)
  DISPLAY=$display xdotool windowfocus --sync "$window"
}
finish() { kill "$game"; wait "$game" 2>/dev/null || true; game=; }

# a tap at a point of the 1080 x 1920 canvas (y upward), scaled to the window
tap() {
  DISPLAY=$display xdotool mousemove --window "$window" $(($1 * width / 1080)) $(((1920 - $2) * height / 1920))
  sleep 0.1; DISPLAY=$display xdotool mousedown 1; sleep 0.12; DISPLAY=$display xdotool mouseup 1; sleep "${3:-0.5}"
}
key() { DISPLAY=$display xdotool key "$1"; sleep "${2:-0.7}"; }
pictures() { shopt -s nullglob; local files=("$data"/pictures/*.png); echo ${#files[@]}; }
snap() {
  local before; before=$(pictures)
  DISPLAY=$display xdotool key F12
  for _ in $(seq 1 50); do [ "$(pictures)" -gt "$before" ] && break; sleep 0.1; done
  sleep 0.2; cp "$(ls -t "$data"/pictures/*.png | head -1)" "$out/$1.png"
}

# a full board: the continue offer, game over, a new game with the starting blocks, then the HUD's popups
save full full 6 8
launch full; tap 540 1560 1.6; snap game_over_ad; sleep 5.5; snap game_over
tap 540 650 4.5; tap 930 1832 1.2; tap 400 1000 0.8; snap start_game; tap 540 620 1.0; tap 540 1560 1.0; tap 540 1560 1.0
tap 86 1836 1.2; snap settings; tap 930 1370 0.8
tap 322 1836 1.2; snap profile; tap 930 1470 0.8
tap 980 1836 1.2; sleep 5; snap shop; tap 540 755 7; tap 930 1832 1.5; snap rewarded; tap 540 660 1.0; tap 540 485 0.8
finish
# a new power, declined, then the removal of the smallest blocks
save present 0:9 9 9
launch present; tap 540 1560 1.0; sleep 1.5; key 2 2.0; snap block_present; tap 540 480 3.0; snap block_eliminated; finish
# a pending power made again
save double 0:8,4:9 8 8 9
launch double; tap 540 1560 1.0; sleep 1; key 2 2.0; snap double_block; finish
# a full board after a continue
save moves full 6 8 0 1
launch moves; tap 540 1560 1.5; snap out_moves; finish
# ten powers reached and never rated
save rate empty 3 10 0 0 0
launch rate; tap 540 865 0.8; tap 700 865 0.8; snap rate_us; finish
# plain drops until the periodic ad break, caught before its advertisement
save break empty 3 8
launch break; tap 540 1560 0.8
for i in $(seq 1 16); do
  key $(((i % 5) + 1)) 0.95
  grep -qs "interstitialPlacement" "$data/quillmoor.log" && break
  snap ad_break
done
finish

# frames about 80 ms apart: burst NAME COUNT saves them as NAME-1.png ... NAME-COUNT.png
burst() {
  local before; before=$(pictures)
  for k in $(seq 1 "$2"); do DISPLAY=$display xdotool key F12; sleep 0.08; done
  for _ in $(seq 1 50); do [ "$(pictures)" -ge $((before + $2)) ] && break; sleep 0.1; done
  sleep 0.2
  local k=0
  for f in $(ls "$data"/pictures/*.png | sort | tail -n "$2"); do k=$((k + 1)); cp "$f" "$out/$1-$k.png"; done
}
# a drop that merges twice: the 5 dropped under the 5 flies up into it, and the 6 it makes into the 6 beside
save merge 0:5,1:6,2:3 5 8
launch merge; tap 540 1560 1.0; key 1 0.05; burst merge 3; finish
# the hammer on a block of a game in progress
mkdir -p "$work/hammer"; cp "$repo/bench/game/in-progress.save.json" "$work/hammer/save.json"
echo '{"status":"PERSONALIZED"}' > "$work/hammer/consent.json"
launch hammer; tap 540 1560 1.0; key h 0.8; tap 540 1290 0.05; burst hammer 3; finish
