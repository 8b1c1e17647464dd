#!/usr/bin/env bash
# Plays one card by a real mouse drag in a real window: starts the game against the computer on its own Xvfb
# screen, drags a hand card onto the centre cell with xdotool (press, small moves, release), checks the game's log
# for the placement and saves a picture of the window once the computer has answered.
#
# usage: tools/screens/drag-check.sh [portrait|landscape] [OUT.png]
# Needs Xvfb, xdotool and ImageMagick's import. Exit 0 when the drop was placed.
set -euo pipefail
cd "$(dirname "$0")/../.."

orientation=${1:-portrait}
out=${2:-/tmp/stackline-drag-$orientation.png}
# Slot and cell centres in window pixels, read off the match screen at these two sizes.
case "$orientation" in
  portrait) size=720x1280; slots=("150 1000" "360 1000" "571 1000"); cell="360 526" ;;
  landscape) size=1280x720; slots=("748 446" "960 446" "1171 446"); cell="326 366" ;;
  *) echo "usage: $0 [portrait|landscape] [OUT.png]" >&2; exit 2 ;;
esac

source tools/screens/game-window.sh
start_game_window drag-check "$size" --mode cpu --difficulty 0 --seed 4

drag() { # from-x from-y to-x to-y: a press, twelve small moves, a release, as a hand on a mouse would
  local x0=$1 y0=$2 x1=$3 y1=$4 i
  xdotool mousemove --window "$wid" "$x0" "$y0"
  sleep 0.15
  xdotool mousedown 1
  sleep 0.15
  for i in $(seq 1 12); do
    xdotool mousemove --window "$wid" $((x0 + (x1 - x0) * i / 12)) $((y0 + (y1 - y0) * i / 12))
    sleep 0.04
  done
  sleep 0.15
  xdotool mouseup 1
}

# The duel decides who starts; keep trying each slot until the hand is there and a card is taken.
placed=no
for attempt in $(seq 1 20); do
  sleep 1
  for slot in "${slots[@]}"; do
    # shellcheck disable=SC2086
    drag $slot $cell
    sleep 0.3
    if grep -q "Placed$" "$work/game.log"; then placed=yes; break 2; fi
  done
done

if [[ $placed == yes ]]; then
  # The hand goes out, the computer answers and the hand comes back about 4 s after the drop.
  sleep 6
fi
mkdir -p "$(dirname "$out")"
import -window "$wid" "$out"

echo "drag-check ($orientation $size): placed=$placed after $attempt attempt(s); picture: $out"
grep -E "Evaluating Card|Card is about to be placed|Placed$|CARD to play index" "$work/game.log" | head -8
[[ $placed == yes ]]
