#!/usr/bin/env bash
# A whole match against Easy by the mouse alone in a real window (xdotool drags, no key pressed): after every move
# of the person a picture is taken and the pixels of the match focus's magenta are counted (a mouse player must see
# none); once the end panel is open, a click on the pause button must do nothing (no "Match paused" in the log, the
# panel still there). Prints each picture's count, the moves and the verdict.
#
# usage: tools/screens/mouse-run.sh [SHOTS-DIR]   Needs Xvfb, xdotool and ImageMagick. Exit 0 when both hold.
set -euo pipefail
cd "$(dirname "$0")/../.."
shots=${1:-/tmp/stackline-mouse-run}
mkdir -p "$shots"

source tools/screens/game-window.sh
start_game_window mouse-run 720x1280 --mode cpu --difficulty 0 --seed 4

# Window pixels at 720x1280: the hand's three slots, the nine cells (row by row), the pause button.
slots=("150 1000" "360 1000" "571 1000")
cells=("156 322" "360 322" "564 322" "156 527" "360 527" "564 527" "156 731" "360 731" "564 731")
pause="80 81"

drag() { # from-x from-y to-x to-y: a press, twelve small moves, a release
  local x0=$1 y0=$2 x1=$3 y1=$4 i
  xdotool mousemove --window "$wid" "$x0" "$y0"; sleep 0.1
  xdotool mousedown 1; sleep 0.1
  for i in $(seq 1 12); do
    xdotool mousemove --window "$wid" $((x0 + (x1 - x0) * i / 12)) $((y0 + (y1 - y0) * i / 12)); sleep 0.03
  done
  sleep 0.1; xdotool mouseup 1
}

# Pixels of the match focus's band colour (FF4FD8) in a picture.
focus_pixels() {
  convert "$1" -alpha off -fill black +opaque "#FF4FD8" -fill white -opaque "#FF4FD8" -format "%[fx:round(mean*w*h)]" info:
}

placed() { grep -c "Placed$" "$work/game.log" || true; }
ended() { grep -qE "^\[INFO\] Winner[12]" "$work/game.log"; }

marks=0; pictures=0; moves=0
for round in $(seq 1 40); do
  ended && break
  sleep 1
  before=$(placed)
  for slot in "${slots[@]}"; do
    for cell in "${cells[@]}"; do
      # shellcheck disable=SC2086
      drag $slot $cell
      sleep 0.25
      [[ $(placed) -gt $before ]] && break 2
      ended && break 2
    done
  done
  if [[ $(placed) -gt $before ]]; then
    moves=$((moves + 1))
    sleep 5   # the hand goes out, the computer answers, the hand comes back
    pictures=$((pictures + 1))
    import -window "$wid" "$shots/move-$moves.png"
    n=$(focus_pixels "$shots/move-$moves.png")
    echo "move $moves: focus pixels $n"
    marks=$((marks + n))
  fi
done

ended || { echo "mouse-run: the match did not end"; exit 1; }
sleep 4.5   # the end panel follows the win by 3.5 s
import -window "$wid" "$shots/end.png"
paused_before=$(grep -c "Match paused" "$work/game.log" || true)
# shellcheck disable=SC2086
xdotool mousemove --window "$wid" $pause; sleep 0.1; xdotool click 1; sleep 1
import -window "$wid" "$shots/end-after-pause-click.png"
paused_after=$(grep -c "Match paused" "$work/game.log" || true)
changed=$(compare -metric AE "$shots/end.png" "$shots/end-after-pause-click.png" null: 2>&1 || true)

echo "mouse-run: $moves moves by the mouse, $pictures pictures, focus pixels in all: $marks"
echo "pause clicked over the end panel: 'Match paused' lines $paused_before -> $paused_after, pixels changed: $changed"
grep -E "Winner[12]|Match paused|Slow frames" "$work/game.log" | head -5
[[ $marks -eq 0 && $paused_after -eq $paused_before ]]
