# Sourced by two-windows.sh --drag: plays the joining (ORANGE) side as a person would, by xdotool in the window
# $wid, reading the game's log (its first argument) to know when the hand is its own. Coordinates are the window
# pixels of the 720x1280 lobby and match screen.
#   play_as_person LOG
join_button="360 800"
picks=("228 794" "360 794" "492 794")
slots=("149 1000" "360 1000" "571 1000")
cells=("156 323" "360 323" "564 323" "156 527" "360 527" "564 527" "156 731" "360 731" "564 731")

click_at() { # x y: a press held about 50 ms
  xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.1
  xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
}

drag_to() { # from-x from-y to-x to-y: a press, twelve small moves, a release, as a hand on a mouse would
  local x0=$1 y0=$2 x1=$3 y1=$4 i
  xdotool mousemove --window "$wid" "$x0" "$y0"; sleep 0.1
  xdotool mousedown 1; sleep 0.1
  for i in $(seq 1 12); do
    xdotool mousemove --window "$wid" $((x0 + (x1 - x0) * i / 12)) $((y0 + (y1 - y0) * i / 12)); sleep 0.03
  done
  sleep 0.1; xdotool mouseup 1
}

# Line numbers of the last turn given to ORANGE and of the last card this window placed.
last_line() { { grep -nE "$2" "$1" || true; } | tail -1 | cut -d: -f1; }

play_as_person() {
  local log=$1 drags=0 picks_made=0
  # The lobby opened at the join screen with the code typed: the join button switches on once the room is found.
  for _ in $(seq 300); do grep -q "Match Found" "$log" && break; sleep 0.1; done
  sleep 0.5
  # shellcheck disable=SC2086
  click_at $join_button
  for _ in $(seq 600); do grep -q "Scene loaded: GameScreenLocal" "$log" && break; sleep 0.1; done

  # The duel: pick until a bout is decided (a tie opens another), then play each turn that is ORANGE's.
  while ! grep -q "Match over" "$log"; do
    local bouts played
    bouts=$(grep -c "Played: " "$log" || true)
    if ! grep -qE "Online move sent|Making move" "$log" && [[ $picks_made -le $bouts ]] && [[ $picks_made -lt 8 ]]; then
      sleep 1.5
      # shellcheck disable=SC2086
      click_at ${picks[$((picks_made % 3))]}
      picks_made=$((picks_made + 1))
      sleep 2.5
      continue
    fi
    local given placed
    given=$(last_line "$log" "^\[WARN\] ORANGE$"); placed=$(last_line "$log" "Placed$")
    if [[ -n "$given" && ( -z "$placed" || $given -gt $placed ) ]]; then
      # The hand slides in within a second of the turn change; then try the cards on the cells until one is taken.
      sleep 1.2
      local s c done_one=no
      for s in "${slots[@]}"; do
        for c in "${cells[@]}"; do
          # shellcheck disable=SC2086
          drag_to $s $c
          drags=$((drags + 1))
          sleep 0.3
          played=$(last_line "$log" "Placed$")
          if [[ -n "$played" && ( -z "$placed" || $played -gt $placed ) ]]; then done_one=yes; break 2; fi
          grep -q "Match over" "$log" && break 2
        done
      done
      echo "person: ORANGE's turn played ($done_one) after $drags drags so far"
    fi
    sleep 0.3
  done
}
