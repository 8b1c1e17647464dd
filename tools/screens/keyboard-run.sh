#!/usr/bin/env bash
# The game by keys alone in a real window: opens the settings panel and moves a slider, backs out with Escape,
# starts a match against Easy from the main menu, picks in the duel, plays every move by the arrow keys and Enter,
# pauses and resumes, and leaves from the end screen back to the menu; xdotool sends every key to the focused
# window, nothing touches the mouse. Prints what the game logged and how many pixels of the focus ring's bright
# tone (the menus' yellow, the match's magenta) each picture shows; the pictures go to SHOTS-DIR.
#
# usage: tools/screens/keyboard-run.sh [SHOTS-DIR] [DATA-DIR]
# DATA-DIR must be empty or missing (a fresh player). Runs itself under xvfb-run when no display is set.
# Needs xdotool and python3. Exit 0 when the match ended and the menu came back.
set -euo pipefail
cd "$(dirname "$0")/../.."
if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1600x1600x24" "$0" "$@"
fi

shots=${1:-/tmp/keyboard-run}
data=${2:-$(mktemp -d)}
if [[ -e "$data" && -n "$(ls -A "$data")" ]]; then
  echo "keyboard-run: $data is not empty; give an empty or new data folder" >&2
  exit 2
fi
mkdir -p "$shots" "$data"
log=$(mktemp)

dotnet build src/Stackline.Game -c Release -nologo -v q >/dev/null
raw=$(mktemp -d)
# Its own home and data home: the game's room server and files stay out of anyone else's.
mkdir -p "$data/home"
HOME="$data/home" XDG_DATA_HOME="$data/home/.local/share" \
  src/Stackline.Game/bin/Release/net10.0/Stackline --window 720x1280 --data-dir "$data" --seed 4 --screenshot-dir "$raw" >"$log" 2>&1 &
game=$!
trap 'kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; rm -rf "$log" "$raw"' EXIT

wid=""
for _ in $(seq 150); do
  wid=$(xdotool search --onlyvisible --name '^Stackline$' 2>/dev/null | head -1 || true)
  [[ -n "$wid" ]] && grep -q "First frame drawn" "$log" && break
  sleep 0.1
done
[[ -n "$wid" ]] || { echo "keyboard-run: no game window" >&2; cat "$log" >&2; exit 1; }
xdotool windowfocus --sync "$wid"

press() { # keys, each pressed and let go, a short pause after each as a hand would leave; shift+KEY holds Shift
  local k
  for k in "$@"; do
    if [[ $k == shift+* ]]; then
      # Held around the key as a hand holds it: a Shift let go before the next frame is read is no Shift.
      xdotool keydown Shift_L
      sleep 0.1
      xdotool key "${k#shift+}"
      sleep 0.1
      xdotool keyup Shift_L
    else
      xdotool key --clearmodifiers "$k"
    fi
    sleep 0.08
  done
}

ring_pixels() { # pixels of the menus' ring tone (#FFD447) and of the match focus's (#FF4FD8) in a PNG the game saved
  python3 - "$1" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
pos, chunks, head = 8, b"", None
while pos < len(data):
    size, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + size]
    if kind == b"IHDR":
        head = struct.unpack(">IIBBBBB", body)
    elif kind == b"IDAT":
        chunks += body
    pos += size + 12
width, height, depth, colour = head[:4]
step = {2: 3, 6: 4}[colour]
raw, stride, rows, prev = zlib.decompress(chunks), width * step, [], bytearray(width * step)
for y in range(height):
    kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - step] if i >= step else 0
        b, c = prev[i], prev[i - step] if i >= step else 0
        p = a + b - c
        pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
        line[i] = (line[i] + (0, a, b, (a + b) // 2, a if pa <= pb and pa <= pc else b if pb <= pc else c)[kind]) & 255
    rows.append(line)
    prev = line
pixels = [tuple(line[x:x + 3]) for line in rows for x in range(0, stride, step)]
print(f"{pixels.count((0xFF, 0xD4, 0x47))} (match focus {pixels.count((0xFF, 0x4F, 0xD8))})")
PY
}

shot() { # NAME: the window's picture (F9, held a few frames: a tap within one frame is no press) and its focus
  local before file
  sleep 0.4
  before=$(count "Screenshot saved")
  xdotool keydown F9
  sleep 0.1
  xdotool keyup F9
  for _ in $(seq 30); do (($(count "Screenshot saved") > before)) && break; sleep 0.1; done
  file=$(grep "Screenshot saved" "$log" | tail -1 | sed 's/.*Screenshot saved: //')
  mv "$file" "$shots/$1.png"
  echo "  $1.png: focus ring pixels $(ring_pixels "$shots/$1.png")"
}

count() { grep -c "$1" "$log" || true; }

wait_for() { # PATTERN SECONDS
  local i
  for i in $(seq $(($2 * 10))); do
    grep -q "$1" "$log" && return 0
    sleep 0.1
  done
  return 1
}

echo "keyboard-run (720x1280, data $data):"
sleep 0.5
press Down
shot 01-main
# To the settings button (top right corner): up from the first choice, then right.
press Up Right Return
sleep 1
shot 02-settings-first
# To the music volume (two Tabs, one further and Shift+Tab back) and down two steps.
press Tab Tab Tab shift+Tab Left Left
shot 03-settings-slider
press Escape
sleep 1
shot 04-main-back

# Escape left the focus on the settings button; down from it is "Play against the computer", then Easy (the
# level panel's first choice).
press Down
shot 05-main-again
press Return
sleep 1
shot 06-level
press Return
wait_for "Scene loaded: GameScreenLocal" 10 || { echo "keyboard-run: the match did not open" >&2; exit 1; }
sleep 1.2
shot 07-duel

placements() { count "Card is about to be placed"; }

# One try of a card on a cell: back to the hand's left end, along the hand, take it, up to the cell's row and
# along it, place. A refused cell keeps the turn; keys while the computer moves do nothing.
attempt() { # card row column
  local card=$1 row=$2 column=$3 i
  press Down Down Down Left Left
  for ((i = 0; i < card; i++)); do press Right; done
  press Return
  if ((row == 0)); then press Up; elif ((row == 2)); then press Down; fi
  for ((i = card; i < column; i++)); do press Right; done
  for ((i = column; i < card; i++)); do press Left; done
  press Return
}

paused=no
tries=0
deadline=$((SECONDS + 300))
while ! grep -q "Match over" "$log" && ((SECONDS < deadline)); do
  before=$(placements)
  moved=no
  for card in 0 1 2; do
    for cell in 4 0 2 6 8 1 3 5 7; do
      attempt "$card" $((cell / 3)) $((cell % 3))
      tries=$((tries + 1))
      sleep 0.25
      if (($(placements) > before)) || grep -q "Match over" "$log"; then moved=yes; break 2; fi
    done
  done
  # The hand goes out, the turn changes, the computer answers.
  [[ $moved == yes ]] && sleep 4 || sleep 1
  if [[ $moved == yes && $paused == no ]] && ! grep -q "Match over" "$log"; then
    # Once, at the person's next turn: the match's own focus on the hand, a card taken and let go, then the pause panel by Escape (its
    # focus on "Resume", the match's hidden), and Enter resumes. The hand may still be sliding in: a moment more.
    sleep 2
    shot 08-match
    # Enter takes the focused card: its ring stays on it while the focus goes to the board; Escape lets it go.
    press Return
    shot 08b-card-taken
    press Escape
    shot 08c-card-let-go
    press Escape
    shot 09-pause
    press Return
    paused=yes
  fi
done

grep -q "Match over" "$log" || { echo "keyboard-run: the match did not end in time" >&2; exit 1; }
sleep 4.5
shot 10-end
press Tab
shot 11-end-leave
press Return
wait_for "Scene loaded: MainScene" 10 || { echo "keyboard-run: the menu did not come back" >&2; exit 1; }
sleep 1
shot 12-menu-after

echo "  card tries by keys (take a card, go to a cell, Enter): $tries, duel picks: $(count "Played: ")"
grep -E "Scene loaded|Match over" "$log" | sed 's/^/  log: /'
echo "  statistics kept: $(tr -d ' \n' <"$data"/stackline-data.json | grep -o '"TotalEasyMatches":{[^}]*}' || echo none)"
