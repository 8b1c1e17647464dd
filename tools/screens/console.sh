#!/usr/bin/env bash
# The developer console in a real window after a real exchange with the service: starts the server (its own data
# folder, a free loopback port, given to the game with --online-server), opens the console on its own Xvfb screen and
# drives it with xdotool as a developer would: registers two accounts, logs in, listens to the lobby, creates a
# match, joins it as the second account, loads it on the in-game screen, listens to its channel and plays a turn,
# so a realtime notice arrives; sends a friendship request and reads the external id. F9 (--screenshot-dir)
# saves each screen into OUT_DIR (default docs/screens/console/) as console-{screen}-{WxH}.png.
#
# usage: tools/screens/console.sh [OUT_DIR] [WIDTHxHEIGHT]   (default 720x1280; 1280x720 for landscape)
# Needs Xvfb and xdotool.
set -euo pipefail
cd "$(dirname "$0")/../.."

out="$(realpath -m "${1:-docs/screens/console}")"
size=${2:-720x1280}
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
origin="http://127.0.0.1:$port"

dotnet build src/Stackline.Server -c Release -nologo -v q >/dev/null
dotnet build tools/Stackline.ConsoleShots -c Release -nologo -v q >/dev/null
seed=$(mktemp -d)
server_dir=$(mktemp -d)
mkdir -p "$out"
shots="$seed/shots"
mkdir -p "$shots"

# The console's test values are settings: the debug room password lives in the data folder's online-console.json.
echo '{ "roomPassword": "123", "storeLinkWeb": "https://example.org/stackline" }' >"$seed/online-console.json"

src/Stackline.Server/bin/Release/net10.0/Stackline.Server --urls "$origin" --data-dir "$server_dir" >"$server_dir/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null || true; rm -rf "$seed" "$server_dir"' EXIT
for _ in $(seq 100); do curl -fs "$origin/health" >/dev/null 2>&1 && break; sleep 0.1; done
curl -fs "$origin/health" >/dev/null || { echo "console.sh: the server did not start" >&2; cat "$server_dir/server.log" >&2; exit 1; }

# Where every control lies in this window, from the console's own layout.
declare -A at
while read -r scene name x y; do at["$scene/$name"]="$x $y"; done < <(tools/Stackline.ConsoleShots/bin/Release/net10.0/Stackline.ConsoleShots "$size")

source tools/screens/game-window.sh
GAME_WINDOW_SEED_DATA="$seed" start_game_window console "$size" --scene OnlineDebugMain --screenshot-dir "$shots" --online-server "$origin"
pids+=("$server")
trap 'for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work" "$seed" "$server_dir"' EXIT

scene=OnlineDebugMain
press() {
  local where=${at["$scene/$1"]:?no control $1 on $scene}
  # shellcheck disable=SC2086 # two numbers
  xdotool mousemove --window "$wid" $where
  sleep 0.1
  xdotool mousedown 1
  sleep 0.05
  xdotool mouseup 1
  sleep "${2:-0.6}"
}
open() {
  press "$1" 1.0
  scene=$2
}
field() {
  press "$1" 0.2
  # Empties what an earlier step typed (the field has no select-all), then types.
  xdotool key End
  xdotool key --repeat 64 --delay 4 BackSpace
  xdotool type --delay 20 "$2"
  xdotool key Return
  sleep 0.2
}
shot() {
  local count
  count=$(grep -c "Screenshot saved" "$work/game.log" || true)
  xdotool mousemove --window "$wid" $(( ${size%x*} - 1 )) $(( ${size#*x} - 1 ))
  sleep 0.4
  for _ in 1 2 3; do
    xdotool windowfocus "$wid" 2>/dev/null || true
    # Held for a few frames: a press and release within one frame is no press to the game.
    xdotool keydown F9
    sleep 0.1
    xdotool keyup F9
    for _ in $(seq 30); do [[ $(grep -c "Screenshot saved" "$work/game.log" || true) -gt $count ]] && break 2; sleep 0.1; done
  done
  [[ $(grep -c "Screenshot saved" "$work/game.log" || true) -gt $count ]] || { echo "console.sh: no screenshot of $1" >&2; cat "$work/game.log" >&2; exit 1; }
  local file
  file=$(grep "Screenshot saved" "$work/game.log" | tail -1 | sed 's/.*Screenshot saved: //')
  mv "$file" "$out/console-$1-$size.png"
  echo "$out/console-$1-$size.png"
}
sign_up() {
  field txtNewUserEmail "$1"
  field txtNewUserPassword "pass $2"
  field txtNewUserDisplayName "$2"
  press CreateUser 1.0
}
log_in() {
  field txtLoginEmail "$1"
  field txtLoginPassword "pass $2"
  press LoginAsUser 1.5
}

shot main
open GoToLoginMatchmaking OnlineDebugLoginMatchmaking
sign_up ana@example.org Ana
sign_up bea@example.org Bea
log_in ana@example.org Ana
press ConnectToWebSocket 1.0
press Create2PlayersMatch 1.0
log_in bea@example.org Bea
press JoinMatch 1.5
press btnGetVersion 1.0
shot matchmaking

# Bea's token, kept as test account 2 on the in-game screen (typed into its masked field, as a developer pastes it).
bea_token=$(curl -fs -H 'Content-Type: application/json' -d '{"username":"bea@example.org","password":"pass Bea"}' "$origin/api/login/get-token/" | sed 's/.*"token":"\([^"]*\)".*/\1/')
log_in ana@example.org Ana
open GoToIngame OnlineDebugInGame
press txtTestToken 0.2
xdotool key End
xdotool key --repeat 64 --delay 4 BackSpace
printf %s "$bea_token" | xdotool type --delay 5 --file -
unset bea_token
xdotool key Return
press dwnTokenSlot 0.4
press dwnTokenSlot/Option1 0.4
press SaveTestToken
field txtMatchId 1
press GetMatch 1.0
press ConnectToWebSockets 1.5
field txtActionParameters "0,1,1"
press PlayMyTurn 2.0
shot ingame

open GoToMatchmaking OnlineDebugLoginMatchmaking
open GoToMainMenu OnlineDebugMain
open GoToFriends OnlineDebugFriends
field txtNameOrEmail "bea@example.org"
press SendFriendshipRequest 1.0
shot friends

press GoToMainMenu 1.0
scene=OnlineDebugMain
open GoToPushNotifications OnlineDebugPushNotifications
press SetExternalID 1.0
shot push
