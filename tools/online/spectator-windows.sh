#!/usr/bin/env bash
# Two players and a spectator, three game processes each in its own real window on its own Xvfb screen with its
# own data folder, on a standalone room server this script starts on a free loopback port. The creator
# (--online create) and the joiner (--online join CODE) play themselves (--autoplay); the spectator watches the
# room (--online watch CODE) once the match has begun. A picture of each window is saved mid-match and at its end
# screen, and the three "Match over" lines are printed: they must be the same line.
#
# usage: tools/online/spectator-windows.sh [OUT-DIR]      (default docs/screens/online)
# Needs Xvfb and xdotool. Exit 0 when the three windows reached the end of the same match.
set -euo pipefail
cd "$(dirname "$0")/../.."
script=spectator-windows
# shellcheck source=tools/online/windows-on-a-server.sh
source tools/online/windows-on-a-server.sh

end_pictures=yes
meet_in_three_windows
# A move the spectator played itself, so its board shows the match going on.
wait_for "$work/spectator.log" "Making move: " 120
sleep 1
for name in creator joiner spectator; do shot "$name" "$out/$name-match.png" || true; done

for name in creator joiner spectator; do wait_for "$work/$name.log" "Screenshot saved: .*$name-end.png" 600; done
for name in creator joiner spectator; do
  printf '%-9s %s\n' "$name" "$(grep -oE "Match over: .*" "$work/$name.log" | head -1)"
done
lines=$(for name in creator joiner spectator; do grep -oE "Match over: .*" "$work/$name.log" | head -1; done | sort -u | wc -l)
[[ $lines -eq 1 ]] || { echo "spectator-windows: the three windows disagree" >&2; exit 1; }
echo "spectator-windows: the three windows end with the same line; pictures in $out"
