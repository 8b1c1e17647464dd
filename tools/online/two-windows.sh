#!/usr/bin/env bash
# Two game processes play one whole online match against each other, each in its own real window on its own Xvfb
# screen, with its own data folder, through the room server the game starts by itself on this machine (the
# embedded default). The first creates a room (--online create), the second joins it by the code the first logs
# (--online join CODE); with --autoplay both lobbies and both sides of the match go on alone. With --drag the
# joining player is a person instead: xdotool clicks its join button and duel pick and drags its cards.
# At the end screen each window saves a picture; the script prints both "Match over" lines, which must agree.
#
# usage: tools/online/two-windows.sh [--drag] [OUT-DIR]
# Needs Xvfb and xdotool. Exit 0 when both windows reached the end of the same match.
set -euo pipefail
cd "$(dirname "$0")/../.."

drag_mode=no
if [[ ${1:-} == --drag ]]; then drag_mode=yes; shift; fi
out=${1:-/tmp/stackline-online}
mkdir -p "$out"
size=720x1280
work=$(mktemp -d)
pids=()
trap 'for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build src/Stackline.Game -c Release -nologo -v q >/dev/null
game=src/Stackline.Game/bin/Release/net10.0/Stackline

screen_for() { # NAME: starts an Xvfb screen of the window's size; its display number lands in $work/NAME.display
  Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$work/$1.display" >/dev/null 2>"$work/$1.xvfb.log" &
  pids+=($!)
  for _ in $(seq 50); do [[ -s "$work/$1.display" ]] && break; sleep 0.1; done
}

wait_for() { # FILE PATTERN SECONDS
  for _ in $(seq $(($3 * 10))); do grep -qE "$2" "$1" 2>/dev/null && return 0; sleep 0.1; done
  echo "two-windows: '$2' never appeared in $1" >&2; tail -20 "$1" >&2; return 1
}

# The creator: its room code is the one logged once the room exists.
screen_for a
DISPLAY=":$(cat "$work/a.display")" "$game" --window "$size" --data-dir "$work/a" --online create --autoplay \
  --screenshot "$out/creator.png" --frames 120 --screenshot-after end >"$work/a.log" 2>&1 &
creator_pid=$!
pids+=($!)
wait_for "$work/a.log" "Match Code: [A-Z]{4}" 120
code=$(grep -oE "Match Code: [A-Z]{4}" "$work/a.log" | tail -1 | cut -d' ' -f3)
echo "room $code"

if [[ $drag_mode == no ]]; then
  screen_for b
  DISPLAY=":$(cat "$work/b.display")" "$game" --window "$size" --data-dir "$work/b" --online join "$code" --autoplay \
    --screenshot "$out/joiner.png" --frames 120 --screenshot-after end >"$work/b.log" 2>&1 &
  pids+=($!)
else
  screen_for b
  export DISPLAY=":$(cat "$work/b.display")"
  "$game" --window "$size" --data-dir "$work/b" --online join "$code" \
    --screenshot "$out/joiner.png" --frames 120 --screenshot-after end >"$work/b.log" 2>&1 &
  pids+=($!)
  wid=""
  for _ in $(seq 200); do
    wid=$(xdotool search --onlyvisible --name '^Stackline$' 2>/dev/null | head -1 || true)
    [[ -n "$wid" ]] && grep -q "First frame drawn" "$work/b.log" && break
    sleep 0.1
  done
  [[ -n "$wid" ]] || { echo "two-windows: no joiner window" >&2; exit 1; }
  source tools/online/person.sh
  play_as_person "$work/b.log"
fi

a_pid=$creator_pid
b_pid=${pids[-1]}
for _ in $(seq 3000); do
  kill -0 "$a_pid" 2>/dev/null || kill -0 "$b_pid" 2>/dev/null || break
  sleep 0.1
done

a_over=$(grep -oE "Match over: .*" "$work/a.log" | head -1 || true)
b_over=$(grep -oE "Match over: .*" "$work/b.log" | head -1 || true)
cp "$work/a.log" "$out/creator.log"; cp "$work/b.log" "$out/joiner.log"
echo "creator: $a_over"
echo "joiner:  $b_over"
echo "pictures: $out/creator.png $out/joiner.png"
[[ -n "$a_over" && "$a_over" == "$b_over" ]]
