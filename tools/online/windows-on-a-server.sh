# Sourced by the scripts that run several game windows on a standalone room server (room-lost.sh,
# spectator-windows.sh): their common set-up. Before sourcing, set $script (the name its messages carry); the
# first argument is the folder for pictures. It builds the game, starts the server on a free loopback port
# ($server) and defines screen_for, wait_for, shot, run and meet_in_three_windows; the trap stops every process it
# started. With end_pictures=yes each window saves its end screen as $out/NAME-end.png.
out=${1:-docs/screens/online}
mkdir -p "$out"
size=720x1280
work=$(mktemp -d)
pids=()
server_pid=""
trap 'for pid in "${pids[@]}" $server_pid; do kill "$pid" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build src/Stackline.Game -c Release -nologo -v q >/dev/null
game=src/Stackline.Game/bin/Release/net10.0/Stackline
server_dll=src/Stackline.Game/bin/Release/net10.0/Stackline.dll

screen_for() { # NAME: an Xvfb screen of the window's size; its display number lands in $work/NAME.display
  Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$work/$1.display" >/dev/null 2>"$work/$1.xvfb.log" &
  pids+=($!)
  for _ in $(seq 50); do [[ -s "$work/$1.display" ]] && break; sleep 0.1; done
}

wait_for() { # FILE PATTERN SECONDS
  for _ in $(seq $(($3 * 10))); do grep -qE "$2" "$1" 2>/dev/null && return 0; sleep 0.1; done
  echo "$script: '$2' never appeared in $1" >&2; tail -20 "$1" >&2; return 1
}

shot() { # NAME FILE: the window of NAME's screen, as it is now
  DISPLAY=":$(cat "$work/$1.display")" xdotool key --window "$(DISPLAY=":$(cat "$work/$1.display")" xdotool search --onlyvisible --name '^Stackline$' | head -1)" F9
  sleep 0.5
  local taken
  taken=$(ls -t "$work/$1.shots"/shot-*.png 2>/dev/null | head -1 || true)
  [[ -n "$taken" ]] && cp "$taken" "$2"
}

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
export HOME="$work/home" XDG_DATA_HOME="$work/home/.local/share"
unset STACKLINE_DATA_DIR STACKLINE_ONLINE_SERVER
mkdir -p "$XDG_DATA_HOME"
dotnet "$server_dll" --serve-rooms --urls "http://127.0.0.1:$port" --data-dir "$work/server" >>"$work/server.out" 2>&1 &
server_pid=$!
for _ in $(seq 600); do curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
server="http://127.0.0.1:$port"

run() { # NAME ARGS...: one game window on its own screen
  local name=$1; shift
  local end=()
  [[ "${end_pictures:-}" == yes ]] && end=(--screenshot "$out/$name-end.png" --frames 120 --screenshot-after end)
  screen_for "$name"
  mkdir -p "$work/$name.shots"
  DISPLAY=":$(cat "$work/$name.display")" "$game" --window "$size" --data-dir "$work/$name" --online-server "$server" \
    --screenshot-dir "$work/$name.shots" "${end[@]}" "$@" >"$work/$name.log" 2>&1 &
  pids+=($!)
}

meet_in_three_windows() { # creator, joiner (both playing themselves) and spectator in one room; its code in $code
  run creator --online create --autoplay
  wait_for "$work/creator.log" "Match Code: [A-Z]{4}" 120
  code=$(grep -oE "Match Code: [A-Z]{4}" "$work/creator.log" | tail -1 | cut -d' ' -f3)
  echo "room $code"
  run joiner --online join "$code" --autoplay
  wait_for "$work/joiner.log" "Making move: " 120
  run spectator --online watch "$code"
  wait_for "$work/spectator.log" "Spectating room $code" 120
}
