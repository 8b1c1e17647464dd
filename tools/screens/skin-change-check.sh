#!/usr/bin/env bash
# Skin changes in a real window: a match against the computer on its own Xvfb screen; after the duel, opens the
# pause panel and picks "Next card style" three times, then quits. Prints the three slowest frames logged after the
# first change and the GPU texture line at exit ("Textures on the GPU: N, M MB").
#
# usage: tools/screens/skin-change-check.sh   Needs Xvfb and xdotool. Figures only; it asserts nothing.
set -euo pipefail
cd "$(dirname "$0")/../.."
source tools/screens/game-window.sh
start_game_window skin-change-check 720x1280 --mode cpu --seed 4 --log-slow-frames
sleep 7
# The pause button (top left) and the pause panel's fourth entry, in window pixels at 720x1280.
xdotool mousemove --window "$wid" 80 81; sleep 0.2; xdotool click 1; sleep 0.5
mark=$(wc -l < "$work/game.log")
for _ in 1 2 3; do xdotool mousemove --window "$wid" 360 800; sleep 0.2; xdotool click 1; sleep 1.0; done
slowest=$(tail -n +"$mark" "$work/game.log" | grep -E "Slow frame: " | sed -E 's/.*Slow frame: ([0-9]+) ms.*/\1/' | sort -n | tail -3 | tr '\n' ' ')
echo "slowest frames after the skin changes (ms): ${slowest:-none over the limit}"
kill "${pids[1]}"; sleep 1.5
grep -E "Textures on the GPU" "$work/game.log" || echo "no texture line (the game did not exit in time)"
