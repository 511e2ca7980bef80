#!/bin/bash
# Makes the contact sheets of every screen and popup: the popups' pictures taken by
# docs/popups/capture.sh at the normal window (540 x 960, into docs/popups/) and at the
# smallest (384 x 683, into docs/popups/smallest/), with the README's screens and the online
# pictures beside them, each labelled, into docs/contact-sheet.png and
# docs/contact-sheet-smallest.png. Needs what capture.sh needs, and ImageMagick's montage.
#   docs/contact-sheet.sh            (from the repository's root)
#   SKIP_CAPTURE=1 docs/contact-sheet.sh   only lays out the pictures already made
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
docs="$repo/docs"
if [ -z "${SKIP_CAPTURE:-}" ]; then
  SIZE=540x960 OUT="$docs/popups" bash "$docs/popups/capture.sh"
  SIZE=384x683 OUT="$docs/popups/smallest" bash "$docs/popups/capture.sh"
fi

screens=(first-run-consent start-of-a-game game-in-progress hammer-mode swap-mode keyboard-shop
  online-leaderboard online-profile-signed-in online-sign-in online-sign-in-keys)
popups=(start_game game_over_ad game_over out_moves block_present double_block block_eliminated
  ad_break rewarded unavailable_rewarded shop settings profile rate_us
  merge-1 merge-2 merge-3 hammer-1 hammer-2 hammer-3)

# sheet OUT FOLDER [EXTRA...]: every popup picture of FOLDER, then the extra pictures, labelled by name
sheet() {
  local target="$1" folder="$2" files=()
  shift 2
  for name in "${popups[@]}"; do [ -f "$folder/$name.png" ] && files+=("$folder/$name.png"); done
  for extra in "$@"; do [ -f "$extra" ] && files+=("$extra"); done
  montage -label '%t' "${files[@]}" -tile 6x -geometry 270x480+10+10 -background '#0E1124' -fill '#F4F6FF' -pointsize 16 "$target"
  echo "$target: ${#files[@]} pictures"
}

extras=()
for name in "${screens[@]}"; do extras+=("$docs/$name.png"); done
sheet "$docs/contact-sheet.png" "$docs/popups" "${extras[@]}"
sheet "$docs/contact-sheet-smallest.png" "$docs/popups/smallest"
