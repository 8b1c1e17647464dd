#!/usr/bin/env bash
# The Expert's pictures in a real window: a hint in a pass-and-play match taken up where BLUE must block ORANGE's
# diagonal, and the analysed replay of the same match at the move that lost it. The data folder starts with the
# kept match in progress and the finished match on the replay shelf.
#
# usage: tools/screens/expert-shots.sh [OUT-DIR]   (default docs/screens)
# Needs Xvfb, xdotool and ImageMagick's import.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-docs/screens}
mkdir -p "$out"

# Pass-and-play, seed 202: at move 9 BLUE plays paper on the middle right and ORANGE completes its diagonal.
finished='SL1.P0.202..20102324260102230528.2ced1c90'
at_move_9='SL1.P0.202..2010232426010223.34af4344'
seed_data=$(mktemp -d)
trap 'rm -rf "$seed_data"' EXIT
printf '%s' "$at_move_9" >"$seed_data/match-in-progress.txt"
printf '2026-12-30T03:00:00Z\tPassAndPlay\t0\tORANGE\tBoard\t-\t%s\n' "$finished" >"$seed_data/replays.txt"
export GAME_WINDOW_SEED_DATA=$seed_data

click() { # x y: a press held ~50 ms
  xdotool mousemove --window "$wid" "$1" "$2"
  sleep 0.1
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
}

source tools/screens/game-window.sh
(
  start_game_window expert-hint 720x1280
  sleep 2
  click 360 660 # Resume
  sleep 3
  click 82 1197 # Hint
  sleep 2
  import -window "$wid" "$out/hint-portrait.png"
  grep -E "Hint" "$work/game.log"
)
(
  start_game_window expert-replay 720x1280 --scene MainScene:Replays
  sleep 2
  xdotool key --window "$wid" Tab
  sleep 0.2
  xdotool key --window "$wid" Return
  sleep 3
  for _ in 1 2 3 4 5 6 7 8 9; do
    click 447 1207 # Forward
    sleep 0.4
  done
  sleep 4
  import -window "$wid" "$out/replay-analysis.png"
  grep -E "Replay analysis" "$work/game.log"
)
echo "pictures: $out/hint-portrait.png $out/replay-analysis.png"
