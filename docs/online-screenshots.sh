#!/usr/bin/env bash
# Makes the README's online pictures from the real window against a real game server seeded
# with players: the leaderboard with the player's own row lit, the profile signed in and signed
# out, and the sign-in panel with the keyboard's focus ring on a field and on a button.
# Starts the release server on a free port with a scratch data folder, seeds it through its
# API with curl, runs the release game under its own Xvfb signed in as one of the players,
# plays it with xdotool and lets F12 save each frame (into the data folder's pictures/, numbered
# from screenshot001.png).
# The server ranks only scores that a verified game reached, so each seeded player gets one
# finished game of that score written straight into the server's SQLite store, as the load
# bench's seeding does, before its score is sent.
#
#   docs/online-screenshots.sh     (needs Xvfb, xdotool, curl, sqlite3 and python3)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
width=540
height=960

source "$root/docs/server-window.sh"
score() { python3 -c "import math; print(math.ceil(math.log2($1) * 1000000))"; }
store="$(find "$work/server" -name '*.db' | head -1)"
# verified PLAYER_ID BEST: a finished, unrefused game of the player that reached BEST
verified() {
  local id now
  id=$((16#$1))
  now="$(date +%s%3N)"
  sqlite3 "$store" "INSERT INTO games (id, player_id, seed, issued_at, expires_at, starting_diamonds, input_count, score, value, level, drops, finished, refused, refusal, ranked, updated_at) VALUES ('docs$(printf '%016d' "$id")', $id, 0, $now, $now, 0, 1, $2, $(score "$2"), 0, 0, 1, 0, NULL, 0, $now)"
}

# guests, as the game makes them
n=0
for best in 182000 96500 51200 20480 7300 2600; do
  n=$((n + 1))
  user="Guest10000000$(printf '%02d' $n)"
  answer="$(post POST /v1/accounts/register "{\"username\":\"$user\",\"password\":\"pw-$user\",\"email\":\"$user@players.quillmoor.invalid\"}")"
  session="$(echo "$answer" | field sessionToken)"
  verified "$(echo "$answer" | field playerId)" "$best"
  post PUT /v1/players/me/display-name "{\"displayName\":\"$user\"}" "$session" >/dev/null
  post POST /v1/players/me/statistics "{\"statistics\":[{\"statisticName\":\"HighScoreLog2\",\"value\":$(score $best)}]}" "$session" >/dev/null
done

# signed-in players: the game names them on the board by their social user id
social() {
  local name="$1" best="$2" signin token user answer session
  signin="$(post POST /v1/social/sign-in "{\"name\":\"$name\",\"password\":\"password-of-$n$name\",\"createAccount\":true}")"
  token="$(echo "$signin" | field accessToken)"
  user="$(echo "$signin" | field userId)"
  answer="$(post POST /v1/accounts/login-social "{\"accessToken\":\"$token\",\"createAccount\":true}")"
  session="$(echo "$answer" | field sessionToken)"
  verified "$(echo "$answer" | field playerId)" "$best"
  post PUT /v1/players/me/display-name "{\"displayName\":\"$user\"}" "$session" >/dev/null
  post POST /v1/players/me/statistics "{\"statistics\":[{\"statisticName\":\"HighScoreLog2\",\"value\":$(score $best)}]}" "$session" >/dev/null
  echo "$token"
}
social "Ann Lee" 410000 >/dev/null
social "Bob Stone" 128000 >/dev/null
viewer="$(social "Cleo Park" 64000)"

# the game, signed in as Cleo
mkdir -p "$work/game/data"
echo '{"status":"PERSONALIZED"}' > "$work/game/data/consent.json"
python3 -c "import json,sys; json.dump({'social.accessToken': sys.argv[1]}, open(sys.argv[2], 'w'))" "$viewer" "$work/game/data/credentials.json"
chmod 600 "$work/game/data/credentials.json"
(cd "$work/game" && exec "$root/src/Quillmoor.Desktop/bin/Release/net10.0/Quillmoor.Desktop" --data-dir "$work/game/data" --window-size "${width}x${height}" --seed 7 --ads none --server "$url" >/dev/null 2>&1) &
game_pid=$!
for _ in $(seq 300); do grep -q 'All loading tasks finished' "$work/game/data/quillmoor.log" 2>/dev/null && break; sleep 0.1; done
sleep 3
window="$(xdotool search --sync --onlyvisible --name '^Quillmoor$' | head -1)"
xdotool windowfocus --sync "$window"

# canvas units (1080 x 1920, y up) to window pixels
click() {
  xdotool mousemove --window "$window" "$(($1 * width / 1080))" "$(((1920 - $2) * height / 1920))" mousedown 1
  sleep 0.12
  xdotool mouseup 1
  sleep "${3:-1.2}"
}
shot() {
  xdotool keydown F12
  sleep 0.1
  xdotool keyup F12
  sleep 0.6
}

click 540 620 1.2                  # a new player's first game: Play in the starting-block choice
click 540 1400 0.8                 # the tutorial's overlay goes
click 204 1836 3                   # trophy: the leaderboard
shot
click 930 1475                     # its close button
click 322 1836                     # person: the profile, signed in
shot
click 540 560 2                    # "Sign Out"
shot
click 540 560 1.5                  # "Sign In": the panel, the name field focused
xdotool type --delay 60 "Dana Reyes"
sleep 0.3
xdotool key Tab
xdotool type --delay 60 "secret"
sleep 0.8
shot                               # the ring on the password's field, its bullets
xdotool key Tab
sleep 0.3
xdotool key Tab
sleep 0.8
shot                               # the ring on "Create account"

i=0
for name in online-leaderboard online-profile-signed-in online-profile-signed-out online-sign-in online-sign-in-keys; do
  cp "$work/game/data/pictures/$(printf 'screenshot%03d.png' $((i + 1)))" "$root/docs/$name.png"
  i=$((i + 1))
done
echo "docs/online-leaderboard.png, online-profile-signed-in.png, online-profile-signed-out.png, online-sign-in.png and online-sign-in-keys.png made"
