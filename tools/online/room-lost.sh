#!/usr/bin/env bash
# A room server that loses its rooms mid-match: two players and a spectator, three game processes each in its own
# real window on its own Xvfb screen with its own data folder, on a standalone room server this script starts on a
# free loopback port. The creator and the joiner play themselves (--autoplay), the spectator watches; once the
# spectator has played a move, the server is stopped and started again on the same port with an empty data folder
# (the room and the users are unknown there). Every window must abandon the match ("Online match abandoned: the room
# is gone", nobody winning); a picture of each is saved.
#
# usage: tools/online/room-lost.sh [OUT-DIR]      (default docs/screens/online)
# Needs Xvfb and xdotool. Exit 0 when the three windows abandoned the match and none ended it.
set -euo pipefail
cd "$(dirname "$0")/../.."
script=room-lost
# shellcheck source=tools/online/windows-on-a-server.sh
source tools/online/windows-on-a-server.sh

meet_in_three_windows
wait_for "$work/spectator.log" "Making move: " 120

# The server loses its data: started again on the same port on an empty folder.
kill "$server_pid"
wait "$server_pid" 2>/dev/null || true
dotnet "$server_dll" --serve-rooms --urls "http://127.0.0.1:$port" --data-dir "$work/server-empty" >>"$work/server.out" 2>&1 &
server_pid=$!
for name in creator joiner spectator; do wait_for "$work/$name.log" "Online match abandoned" 180; done
sleep 2
for name in creator joiner spectator; do shot "$name" "$out/room-lost-$name.png" || true; done
for name in creator joiner spectator; do
  printf '%-9s %s\n' "$name" "$(grep -oE "Online match abandoned: .*" "$work/$name.log" | head -1)"
done
if grep -q "Match over: " "$work/creator.log" "$work/joiner.log" "$work/spectator.log"; then
  echo "room-lost: a window ended the match instead of abandoning it" >&2
  exit 1
fi
echo "room-lost: the three windows abandoned the match; pictures in $out"
