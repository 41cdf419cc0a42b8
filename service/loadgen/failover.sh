#!/usr/bin/env bash
# Benchmark: two service instances on one PostgreSQL database, 64 connections for 30 s, one instance
# killed with SIGKILL every 10 s and restarted; then the same load and kills on one instance with its
# SQLite file. Prints events/s and p99 of both side by side and checks that every acknowledged reply
# has its row. Starts its own throwaway PostgreSQL cluster and removes everything it started on exit.
#
#   bash service/loadgen/failover.sh [seconds=30] [connections=64] [kill-every=10]
set -euo pipefail
cd "$(dirname "$0")/../.."
SECONDS_RUN=${1:-30}
CONNECTIONS=${2:-64}
KILL_EVERY=${3:-10}
WARMUP=2

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
  echo "PostgreSQL not found under /usr/lib/postgresql/<version>/bin (scripts/deps.sh installs it)" >&2
  exit 2
fi
as_pg=()
if [ "$(id -u)" -eq 0 ]; then as_pg=(runuser -u postgres --); fi

work=$(mktemp -d /tmp/salon-failover-XXXXXX)
declare -A pids=()
cleanup() {
  for name in "${!pids[@]}"; do kill -9 "${pids[$name]}" 2>/dev/null || true; wait "${pids[$name]}" 2>/dev/null || true; done
  if [ -f "$work/pg/PG_VERSION" ]; then "${as_pg[@]}" "$bin/pg_ctl" -D "$work/pg" -m fast -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

free_port() {
  local port
  while :; do
    port=$((20000 + RANDOM % 40000))
    [ "$port" -ne 5080 ] && ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && { echo "$port"; return; }
  done
}

echo "building (Release)..."
dotnet build service/Service.csproj -c Release -v q -nologo >/dev/null
dotnet build service/loadgen/LoadGen.csproj -c Release -v q -nologo >/dev/null
service=service/bin/Release/net10.0/SalonService.dll
loadgen=service/loadgen/bin/Release/net10.0/ServiceLoadGen.dll

# The throwaway cluster: loopback only, no Unix socket, default durability (fsync and synchronous commit on).
[ ${#as_pg[@]} -gt 0 ] && chown postgres "$work"
"${as_pg[@]}" "$bin/initdb" -D "$work/pg" -U postgres -A trust -E UTF8 --no-locale --no-instructions >/dev/null
pg_port=$(free_port)
"${as_pg[@]}" "$bin/pg_ctl" -D "$work/pg" -l "$work/pg.log" -w -t 60 \
  -o "-c listen_addresses=127.0.0.1 -c port=$pg_port -c unix_socket_directories='' -c max_connections=200" start >/dev/null
"$bin/createdb" -h 127.0.0.1 -p "$pg_port" -U postgres salon
database="postgres://postgres@127.0.0.1:$pg_port/salon"
echo "PostgreSQL $(basename "$(dirname "$bin")") on 127.0.0.1:$pg_port"

mkdir -p "$work/content"
# start NAME PORT ARGS...: starts an instance in the background and waits until it answers.
start() {
  local name=$1 port=$2; shift 2
  dotnet "$service" --port "$port" --Service:LogLevel=Warning "$@" >>"$work/$name.log" 2>&1 &
  pids[$name]=$!
  for _ in $(seq 1 300); do
    curl -sf -o /dev/null "http://127.0.0.1:$port/more_games/portfolio_104.json" && return 0
    kill -0 "${pids[$name]}" 2>/dev/null || { echo "instance $name ended:" >&2; tail -n 5 "$work/$name.log" >&2; exit 1; }
    sleep 0.1
  done
  echo "instance $name did not answer" >&2
  exit 1
}

# run LABEL LOADGEN-ARGS -- NAME:PORT:ARGS...: the load, with a kill -9 and restart every KILL_EVERY s, going round the instances.
run() {
  local label=$1 out="$work/$1.out" game=$((10000 + RANDOM)); shift
  local -a load=()
  while [ "$1" != "--" ]; do load+=("$1"); shift; done
  shift
  local -a names=() starts=()
  for instance in "$@"; do names+=("${instance%%:*}"); starts+=("$instance"); done
  dotnet "$loadgen" "${load[@]}" --seconds "$SECONDS_RUN" --warmup "$WARMUP" --connections "$CONNECTIONS" --game-id "$game" --faults >"$out" 2>&1 &
  local load_pid=$!
  sleep "$WARMUP"
  local i=0 elapsed=0
  while [ $((elapsed + KILL_EVERY)) -lt "$SECONDS_RUN" ]; do
    sleep "$KILL_EVERY"; elapsed=$((elapsed + KILL_EVERY))
    local instance=${starts[$((i % ${#starts[@]}))]} name port rest
    name=${instance%%:*}; rest=${instance#*:}; port=${rest%%:*}; rest=${rest#*:}
    kill -9 "${pids[$name]}"; wait "${pids[$name]}" 2>/dev/null || true
    echo "  $label: t=${elapsed}s kill -9 $name, restarting"
    # shellcheck disable=SC2086
    start "$name" "$port" $rest
    i=$((i + 1))
  done
  local status=0
  wait "$load_pid" || status=$?
  sed 's/^/  /' "$out"
  return $status
}

pa=$(free_port); pb=$(free_port); ps=$(free_port)
instance_a="a:$pa:--data $work/a --content $work/content --database $database"
instance_b="b:$pb:--data $work/b --content $work/content --database $database"
start a "$pa" --data "$work/a" --content "$work/content" --database "$database"
start b "$pb" --data "$work/b" --content "$work/content" --database "$database"
echo "two instances on PostgreSQL: 127.0.0.1:$pa, 127.0.0.1:$pb"
pg_status=0
run postgres --url "http://127.0.0.1:$pa,http://127.0.0.1:$pb" --database "$database" -- \
  "$instance_a" "$instance_b" || pg_status=$?
for name in a b; do kill -9 "${pids[$name]}" 2>/dev/null || true; wait "${pids[$name]}" 2>/dev/null || true; unset "pids[$name]"; done

start s "$ps" --data "$work/s"
echo "one instance on SQLite: 127.0.0.1:$ps"
sqlite_status=0
run sqlite --url "http://127.0.0.1:$ps" --data "$work/s" -- "s:$ps:--data $work/s" || sqlite_status=$?

figure() { grep -m1 "$2" "$work/$1.out" | sed "s|.*$2 *||"; }
echo
printf '%-34s %12s %12s %12s %10s %s\n' "store" "events/s" "p99" "acknowledged" "lost" "check"
for label in postgres sqlite; do
  if [ "$label" = postgres ]; then what="PostgreSQL, 2 instances"; status=$pg_status; else what="SQLite, 1 instance"; status=$sqlite_status; fi
  printf '%-34s %12s %12s %12s %10s %s\n' "$what (kill -9 every ${KILL_EVERY}s)" \
    "$(figure "$label" 'events/s:' | cut -d' ' -f1)" "$(figure "$label" 'p99 latency:')" \
    "$(figure "$label" 'acknowledged replies:' | cut -d, -f1)" \
    "$(figure "$label" 'acknowledged but lost:' | cut -d';' -f1)" \
    "$([ "$status" -eq 0 ] && echo 'nothing lost' || echo FAILED)"
done
[ "$pg_status" -eq 0 ] && [ "$sqlite_status" -eq 0 ]
