# Sourced by the real-window checks: builds the game, starts it on an Xvfb screen of exactly the window's size
# (a display number the server picks itself) and waits for its first frame. Sets $work (a temporary folder, its
# game.log the game's output) and $wid (the window), and stops everything on exit. With GAME_WINDOW_SEED_DATA set,
# the game's data folder starts as a copy of that folder (settings files a check needs).
#   start_game_window NAME WIDTHxHEIGHT GAME-ARGUMENTS...
start_game_window() {
  local name=$1 size=$2
  shift 2
  work=$(mktemp -d)
  pids=()
  trap 'for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"' EXIT

  dotnet build src/Stackline.Game -c Release -nologo -v q >/dev/null
  if [[ -n "${GAME_WINDOW_SEED_DATA:-}" ]]; then
    mkdir -p "$work/data"
    cp -r "$GAME_WINDOW_SEED_DATA"/. "$work/data/"
  fi
  Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
  pids+=($!)
  for _ in $(seq 50); do [[ -s "$work/display" ]] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$work/display")"

  # Its own home and data home: the game's room server and files stay out of anyone else's.
  mkdir -p "$work/home"
  HOME="$work/home" XDG_DATA_HOME="$work/home/.local/share" \
    src/Stackline.Game/bin/Release/net10.0/Stackline --window "$size" --data-dir "$work/data" "$@" >"$work/game.log" 2>&1 &
  pids+=($!)
  wid=""
  for _ in $(seq 100); do
    wid=$(xdotool search --onlyvisible --name '^Stackline$' 2>/dev/null | head -1 || true)
    [[ -n "$wid" ]] && grep -q "First frame drawn" "$work/game.log" && break
    sleep 0.1
  done
  [[ -n "$wid" ]] || { echo "$name: no game window" >&2; cat "$work/game.log" >&2; exit 1; }
}
