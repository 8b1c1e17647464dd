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
work=$(mktemp -d)
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/Stackline.Game -c Release -nologo -v q >/dev/null

Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
pids+=($!)
for _ in $(seq 50); do [[ -s "$work/display" ]] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"

src/Stackline.Game/bin/Release/net10.0/Stackline --window "$size" --demo --data-dir "$work/data" >"$work/game.log" 2>&1 &
game=$!
pids+=($game)

wid=""
for _ in $(seq 100); do
  wid=$(xdotool search --onlyvisible --name '^Stackline$' 2>/dev/null | head -1 || true)
  [[ -n "$wid" ]] && grep -q "First frame drawn" "$work/game.log" && break
  sleep 0.1
done
[[ -n "$wid" ]] || { echo "click-check: no game window" >&2; cat "$work/game.log" >&2; exit 1; }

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
