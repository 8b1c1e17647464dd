#!/usr/bin/env bash
# Quick clicks in a real window: opens the engine's demo scene on its own Xvfb screen and clicks its button N times
# with `xdotool click 1` (press and release with no pause between them, as a touchpad tap does), then counts the
# presses the game logged. Prints "clicks: N sent, M acted"; exit 0 when every click acted.
#
# usage: tools/screens/click-check.sh [N]   (default 20). Needs Xvfb and xdotool.
set -euo pipefail
cd "$(dirname "$0")/../.."

count=${1:-20}
size=720x1280
source tools/screens/game-window.sh
start_game_window click-check "$size" --demo

# The demo's button: 640 x 150 units at (0, -320) from the centre of a 1080 x 1920 canvas, drawn at 2/3 here.
xdotool mousemove --window "$wid" 360 853
sleep 0.3
for _ in $(seq "$count"); do
  if [[ -n "${CLICK_CHECK_HOLD:-}" ]]; then xdotool mousedown 1; sleep "$CLICK_CHECK_HOLD"; xdotool mouseup 1; else xdotool click 1; fi
  sleep 0.25
done
sleep 0.5
acted=$(grep -c "Demo button pressed" "$work/game.log" || true)
echo "clicks: $count sent, $acted acted"
[[ -n "${CLICK_CHECK_LOG:-}" ]] && cp "$work/game.log" "$CLICK_CHECK_LOG"
[[ "$acted" -eq "$count" ]]
