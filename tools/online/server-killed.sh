#!/usr/bin/env bash
# Two game processes play one online match by themselves (--autoplay), each in its own window on its own Xvfb
# screen with its own data folder; once the joiner has received two moves the room server is SIGKILLed mid-match.
#
#   embedded  the game's own default server (no --online-server): the games start it, and start it again on its
#             folder after the kill. Needs the default port 5290 free; HOME and XDG_DATA_HOME point into the run's
#             folder, so the server's data is the run's own.
#   given     a standalone server on a free loopback port given by --online-server: this script kills it and starts
#             it again on the same port and data after a pause; no game may start a server of its own.
#
# Prints both "Match over" lines (with their position fingerprints), whether they agree, and any server a game
# started; saves each window's end picture in OUT-DIR as MODE-creator.png / MODE-joiner.png with the logs.
#
# usage: tools/online/server-killed.sh embedded|given [OUT-DIR]
# Needs Xvfb. Exit 0 when both games ended the same match (same winner, condition and position).
set -euo pipefail
cd "$(dirname "$0")/../.."

mode=${1:-}
[[ $mode == embedded || $mode == given ]] || { echo "usage: $0 embedded|given [OUT-DIR]" >&2; exit 2; }
out=${2:-/tmp/stackline-server-killed}
mkdir -p "$out"
size=720x1280
pause=${SERVER_DOWN_SECONDS:-5}
work=$(mktemp -d /tmp/stackline-killed-XXXXXX)
pids=()
server_pid=""
cleanup() {
  for pid in "${pids[@]}" $server_pid; do kill "$pid" 2>/dev/null || true; done
  # An embedded server the games started is ours too: it serves from this run's folder, nothing else does.
  for pid in $(pgrep -f -- "--data-dir $work/" 2>/dev/null || true); do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/Stackline.Game -c Release -nologo -v q >/dev/null
game=src/Stackline.Game/bin/Release/net10.0/Stackline
server_dll=src/Stackline.Game/bin/Release/net10.0/Stackline.dll

screen_for() { # NAME: an Xvfb screen of the window's size; its display number lands in $work/NAME.display
  Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$work/$1.display" >/dev/null 2>"$work/$1.xvfb.log" &
  pids+=($!)
  for _ in $(seq 50); do [[ -s "$work/$1.display" ]] && break; sleep 0.1; done
}

wait_for() { # FILE PATTERN SECONDS [COUNT]
  for _ in $(seq $(($3 * 10))); do
    [[ $(grep -cE "$2" "$1" 2>/dev/null || true) -ge ${4:-1} ]] && return 0
    sleep 0.1
  done
  echo "server-killed: '$2' never appeared in $1" >&2; tail -20 "$1" >&2; return 1
}

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

start_server() { # the standalone server on $port with its data in $work/server (run as the game executable serves)
  dotnet "$server_dll" --serve-rooms --urls "http://127.0.0.1:$port" --data-dir "$work/server" >>"$work/server.out" 2>&1 &
  server_pid=$!
  for _ in $(seq 600); do curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && return 0; sleep 0.1; done
  echo "server-killed: the server on $port does not answer" >&2; return 1
}

export HOME="$work/home" XDG_DATA_HOME="$work/home/.local/share"
unset STACKLINE_DATA_DIR
mkdir -p "$XDG_DATA_HOME"
extra=()
if [[ $mode == embedded ]]; then
  if (exec 3<>/dev/tcp/127.0.0.1/5290) 2>/dev/null; then
    echo "server-killed: port 5290 is held by another program; the embedded run needs it free" >&2; exit 1
  fi
  unset STACKLINE_ONLINE_SERVER
else
  port=$(free_port)
  start_server
  extra=(--online-server "http://127.0.0.1:$port")
  echo "server on port $port (process $server_pid)"
fi

run_game() { # NAME ROLE...
  local name=$1; shift
  screen_for "$name"
  DISPLAY=":$(cat "$work/$name.display")" "$game" --window "$size" --data-dir "$work/$name" --autoplay "${extra[@]}" "$@" \
    --screenshot "$out/$mode-$name.png" --frames 120 --screenshot-after end >"$work/$name.log" 2>&1 &
  pids+=($!)
}

run_game creator --online create
creator_pid=${pids[-1]}
wait_for "$work/creator.log" "Match Code: [A-Z]{4}" 120
code=$(grep -oE "Match Code: [A-Z]{4}" "$work/creator.log" | tail -1 | cut -d' ' -f3)
echo "room $code"
run_game joiner --online join "$code"
joiner_pid=${pids[-1]}

# Mid-match: the joiner has received two moves.
wait_for "$work/joiner.log" "Making move: " 180 2
if [[ $mode == embedded ]]; then
  victim=$(pgrep -f -- "--serve-rooms .*--data-dir $XDG_DATA_HOME/" | head -1 || true)
  [[ -n $victim ]] || { echo "server-killed: no embedded server of this run found" >&2; exit 1; }
else
  victim=$server_pid
fi
echo "SIGKILL room server (process $victim) at $(date -u +%T)"
kill -9 "$victim"
if [[ $mode == given ]]; then
  sleep "$pause"
  echo "server started again on port $port at $(date -u +%T)"
  start_server
fi

for _ in $(seq 3000); do
  kill -0 "$creator_pid" 2>/dev/null || kill -0 "$joiner_pid" 2>/dev/null || break
  sleep 0.1
done

for name in creator joiner; do cp "$work/$name.log" "$out/$mode-$name.log"; done
[[ -f $work/server/rooms-server.log ]] && cp "$work/server/rooms-server.log" "$out/$mode-server.log"
a_over=$(grep -oE "Match over: .*" "$work/creator.log" | head -1 || true)
b_over=$(grep -oE "Match over: .*" "$work/joiner.log" | head -1 || true)
echo "creator: ${a_over:-(no Match over line)}"
echo "joiner:  ${b_over:-(no Match over line)}"
started=$(grep -hE "Room server started on" "$work/creator.log" "$work/joiner.log" || true)
echo "servers the games started: ${started:-none}"
grep -hE "does not answer; retrying|Connection lost|abandoned" "$work/creator.log" "$work/joiner.log" | sort | uniq -c | head -10 || true
echo "pictures: $out/$mode-creator.png $out/$mode-joiner.png"
status=0
if [[ -n "$a_over" && "$a_over" == "$b_over" ]]; then echo "the match ended equal"; else echo "the match did NOT end equal"; status=1; fi
if [[ $mode == given && -n $started ]]; then echo "a game started a server in place of the given one"; status=1; fi
exit $status
