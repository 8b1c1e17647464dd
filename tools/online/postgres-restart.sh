#!/usr/bin/env bash
# Two game processes play one online match by themselves (--autoplay), each in its own window on its own Xvfb
# screen with its own data folder, HOME and XDG_DATA_HOME, through two standalone room server instances on one
# PostgreSQL database: the creator talks to instance A, the joiner to instance B (given by --online-server), so
# every move crosses instances. Once the joiner has received two moves PostgreSQL is restarted (pg_ctl restart
# -m fast). The database is a private cluster of this run (initdb in the run's folder, its socket there, no TCP),
# stopped and removed at the end: the machine's own PostgreSQL is never touched.
#
# Prints both "Match over" lines (with their position fingerprints), whether they agree, and any server a game
# started; saves each window's end picture in OUT-DIR as postgres-restart-creator.png / -joiner.png with the logs.
#
# usage: tools/online/postgres-restart.sh [OUT-DIR]
# Needs Xvfb and PostgreSQL's server binaries (/usr/lib/postgresql/*/bin). Exit 0 when both games ended the same
# match (same winner, condition and position) and no game started a server.
set -euo pipefail
cd "$(dirname "$0")/../.."

out=${1:-/tmp/stackline-postgres-restart}
mkdir -p "$out"
size=720x1280
pgbin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
[[ -x $pgbin/initdb ]] || { echo "postgres-restart: no PostgreSQL server binaries under /usr/lib/postgresql" >&2; exit 1; }
work=$(mktemp -d /tmp/stackline-pgrestart-XXXXXX)
chmod 755 "$work"
pgdata=$work/pg/data
pids=()
server_pids=()
# PostgreSQL refuses to run as root: the cluster then belongs to the postgres user.
as_pg=()
if [[ $(id -u) == 0 ]]; then as_pg=(runuser -u postgres --); fi
pg_ctl() { "${as_pg[@]}" "$pgbin/pg_ctl" -D "$pgdata" -l "$work/pg/postgres.log" "$@"; }
cleanup() {
  for pid in "${pids[@]}" "${server_pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  [[ -f $pgdata/postmaster.pid ]] && pg_ctl stop -m immediate >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build src/Stackline.Game -c Release -nologo -v q >/dev/null
game=src/Stackline.Game/bin/Release/net10.0/Stackline
server_dll=src/Stackline.Server/bin/Release/net10.0/Stackline.Server.dll

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])'; }

# The private cluster: socket only, in the run's folder, on a port no other cluster here uses for its socket name.
mkdir -p "$work/pg"
[[ ${#as_pg[@]} -gt 0 ]] && chown postgres "$work/pg"
pg_port=$(free_port)
"${as_pg[@]}" "$pgbin/initdb" -D "$pgdata" -A trust -U stackline --no-sync >"$work/pg/initdb.log" 2>&1 \
  || { cat "$work/pg/initdb.log" >&2; exit 1; }
pg_ctl -w -o "-k $work/pg -p $pg_port -c listen_addresses=''" start >/dev/null
connection="Host=$work/pg;Port=$pg_port;Username=stackline;Database=postgres"
echo "PostgreSQL (private cluster) on socket $work/pg port $pg_port"

wait_for() { # FILE PATTERN SECONDS [COUNT]
  for _ in $(seq $(($3 * 10))); do
    [[ $(grep -cE "$2" "$1" 2>/dev/null || true) -ge ${4:-1} ]] && return 0
    sleep 0.1
  done
  echo "postgres-restart: '$2' never appeared in $1" >&2; tail -20 "$1" >&2; return 1
}

start_instance() { # NAME PORT: a standalone server instance on the shared database
  dotnet "$server_dll" --urls "http://127.0.0.1:$2" --data-dir "$work/$1" --postgres "$connection" \
    --Server:PostgresPoolSize=4 >"$work/$1.out" 2>&1 &
  server_pids+=($!)
  for _ in $(seq 600); do curl -fs "http://127.0.0.1:$2/health" >/dev/null 2>&1 && return 0; sleep 0.1; done
  echo "postgres-restart: instance $1 on $2 does not answer" >&2; tail -20 "$work/$1.out" >&2; return 1
}

port_a=$(free_port)
port_b=$(free_port)
# One after the other: the first creates the tables.
start_instance instance-a "$port_a"
start_instance instance-b "$port_b"
echo "instance A on port $port_a (process ${server_pids[0]}), instance B on port $port_b (process ${server_pids[1]})"

screen_for() { # NAME: an Xvfb screen of the window's size; its display number lands in $work/NAME.display
  Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp 3>"$work/$1.display" >/dev/null 2>"$work/$1.xvfb.log" &
  pids+=($!)
  for _ in $(seq 50); do [[ -s "$work/$1.display" ]] && break; sleep 0.1; done
}

unset STACKLINE_DATA_DIR STACKLINE_ONLINE_SERVER
run_game() { # NAME PORT ROLE...
  local name=$1 port=$2; shift 2
  screen_for "$name"
  mkdir -p "$work/$name-home/.local/share"
  HOME="$work/$name-home" XDG_DATA_HOME="$work/$name-home/.local/share" DISPLAY=":$(cat "$work/$name.display")" \
    "$game" --window "$size" --data-dir "$work/$name" --autoplay --online-server "http://127.0.0.1:$port" "$@" \
    --screenshot "$out/postgres-restart-$name.png" --frames 120 --screenshot-after end >"$work/$name.log" 2>&1 &
  pids+=($!)
}

run_game creator "$port_a" --online create
creator_pid=${pids[-1]}
wait_for "$work/creator.log" "Match Code: [A-Z]{4}" 120
code=$(grep -oE "Match Code: [A-Z]{4}" "$work/creator.log" | tail -1 | cut -d' ' -f3)
echo "room $code"
run_game joiner "$port_b" --online join "$code"
joiner_pid=${pids[-1]}

# Mid-match: the joiner has received two moves.
wait_for "$work/joiner.log" "Making move: " 180 2
grep -q "Match over: " "$work/joiner.log" && { echo "postgres-restart: the match ended before the restart" >&2; exit 1; }
echo "PostgreSQL restart (pg_ctl restart -m fast) at $(date -u +%T)"
pg_ctl -w -m fast -o "-k $work/pg -p $pg_port -c listen_addresses=''" restart >/dev/null
echo "PostgreSQL answers again at $(date -u +%T)"

for _ in $(seq 3000); do
  kill -0 "$creator_pid" 2>/dev/null || kill -0 "$joiner_pid" 2>/dev/null || break
  sleep 0.1
done

for name in creator joiner instance-a instance-b; do
  [[ -f $work/$name.log ]] && cp "$work/$name.log" "$out/postgres-restart-$name.log"
  [[ -f $work/$name.out ]] && cp "$work/$name.out" "$out/postgres-restart-$name.log"
done
cp "$work/pg/postgres.log" "$out/postgres-restart-postgres.log"
a_over=$(grep -oE "Match over: .*" "$work/creator.log" | head -1 || true)
b_over=$(grep -oE "Match over: .*" "$work/joiner.log" | head -1 || true)
echo "creator: ${a_over:-(no Match over line)}"
echo "joiner:  ${b_over:-(no Match over line)}"
started=$(grep -hE "Room server started on" "$work/creator.log" "$work/joiner.log" || true)
echo "servers the games started: ${started:-none}"
echo "the instances on the restart:"
for name in instance-a instance-b; do
  echo "  $name: $(grep -c ' 503 ' "$work/$name.out" || true) answers 503, $(grep -cE ' 500 ' "$work/$name.out" || true) answers 500"
  grep -oE "Database answers again after .*" "$work/$name.out" | sort | uniq -c | sed 's/^/  /' || true
done
grep -hE "does not answer; retrying|Connection lost|abandoned" "$work/creator.log" "$work/joiner.log" | sort | uniq -c | head -10 || true
echo "pictures: $out/postgres-restart-creator.png $out/postgres-restart-joiner.png"
status=0
if [[ -n "$a_over" && "$a_over" == "$b_over" ]]; then echo "the match ended equal"; else echo "the match did NOT end equal"; status=1; fi
if [[ -n $started ]]; then echo "a game started a server in place of the given one"; status=1; fi
exit $status
