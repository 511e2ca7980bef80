#!/usr/bin/env bash
# Makes docs/progress-choice.png from the real window against a real game server: an account
# whose progress was written on another machine, and this machine starting signed in to it with
# progress of its own, so the game asks which to keep.
#
#   docs/progress-choice-screenshot.sh     (needs Xvfb, xdotool, curl and python3)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
width=540
height=960

source "$root/docs/server-window.sh"

# the account, with the progress another machine wrote
token="$(post POST /v1/social/sign-in '{"name":"Cleo Park","password":"password-of-cleo","createAccount":true}' | field accessToken)"
grant="$(post POST /v1/accounts/login-social "{\"accessToken\":\"$token\",\"createAccount\":true}")"
session="$(echo "$grant" | field sessionToken)"
player="$(echo "$grant" | field playerId)"
data='{\"Diamonds\":2400.0,\"HScores\":65536.0,\"Scores\":1280.0,\"Board\":[[0,0,0,0,0]],\"SDate\":\"2027-01-03T18:45:00.0000000Z\",\"Con\":false,\"Lvl\":13}'
post PUT "/v1/entities/title_player_account/$player/objects" "{\"objects\":[{\"objectName\":\"PlayerData\",\"escapedDataObject\":\"$data\"}]}" "$session" >/dev/null

# this machine: a first start, signed in to the account
mkdir -p "$work/game/data"
echo '{"status":"PERSONALIZED"}' > "$work/game/data/consent.json"
python3 -c "import json,sys; json.dump({'social.accessToken': sys.argv[1]}, open(sys.argv[2], 'w'))" "$token" "$work/game/data/credentials.json"
chmod 600 "$work/game/data/credentials.json"
(cd "$work/game" && exec "$root/src/Quillmoor.Desktop/bin/Release/net10.0/Quillmoor.Desktop" --data-dir "$work/game/data" --window-size "${width}x${height}" --seed 7 --ads none --server "$url" >/dev/null 2>&1) &
game_pid=$!
for _ in $(seq 300); do grep -q 'All loading tasks finished' "$work/game/data/quillmoor.log" 2>/dev/null && break; sleep 0.1; done
sleep 4
window="$(xdotool search --sync --onlyvisible --name '^Quillmoor$' | head -1)"
xdotool windowfocus --sync "$window"
xdotool keydown F12
sleep 0.1
xdotool keyup F12
sleep 0.8
cp "$(ls "$work/game/data/pictures"/screenshot*.png | tail -1)" "$root/docs/progress-choice.png"
echo "docs/progress-choice.png made"
