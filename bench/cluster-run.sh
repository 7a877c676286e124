#!/usr/bin/env bash
# Room servers in one cluster on loopback: three `serve --cluster` processes sharing a private Redis, the
# load tool spread over them, then one server killed with -9 in the middle of a run. For comparison the
# same rooms on one server alone. Figures go to OUT (default /tmp/gm-cluster) and a summary to stdout.
#   bash bench/cluster-run.sh [OUT] [ROOMS_PER_SERVER] [CLIENTS] [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/gm-cluster}
rooms=${2:-50}
clients=${3:-8}
seconds=${4:-20}
redis_port=21890
ports=(21801 21802 21803)
mkdir -p "$out"
for project in src/Gravelmortis bench/Gravelmortis.LoadTest; do dotnet build -c Release -v q "$project" >/dev/null; done
game=src/Gravelmortis/bin/Release/net10.0/Gravelmortis.dll
load() { dotnet bench/Gravelmortis.LoadTest/bin/Release/net10.0/Gravelmortis.LoadTest.dll "$@"; }
pids=()
cleanup() { for p in "${pids[@]}"; do kill -9 "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

redis-server --port $redis_port --bind 127.0.0.1 --save "" --appendonly no >"$out/redis.log" 2>&1 &
pids+=($!)
serve() { # serve INDEX PORT [--cluster]
  dotnet "$game" serve --bind 127.0.0.1 --port "$2" --max-per-address 10000 --attempts-per-address 10000 \
    --data-dir "$out/s$1" ${3:+--cluster redis://127.0.0.1:$redis_port} >"$out/s$1.log" 2>&1 &
  pids+=($!)
}
wait_listening() { # wait_listening LOG
  for _ in $(seq 1 300); do grep -q "room server listening" "$1" 2>/dev/null && return 0; sleep 0.1; done
  echo "server did not start: $1" >&2; tail -5 "$1" >&2; exit 1
}

echo "== one server, $((rooms * 3)) rooms x $clients clients"
serve 0 21800
wait_listening "$out/s0.log"
load --server 127.0.0.1:21800 --rooms $((rooms * 3)) --clients "$clients" --seconds "$seconds" --report "$out/single.json" >/dev/null || true
kill "${pids[-1]}"; unset 'pids[-1]'

echo "== three servers in one cluster, $((rooms * 3)) rooms x $clients clients"
for i in 0 1 2; do serve $((i + 1)) "${ports[$i]}" cluster; done
for i in 1 2 3; do wait_listening "$out/s$i.log"; done
all=127.0.0.1:${ports[0]},127.0.0.1:${ports[1]},127.0.0.1:${ports[2]}
load --servers "$all" --rooms $((rooms * 3)) --clients "$clients" --seconds "$seconds" --report "$out/cluster.json" >/dev/null || true

echo "== kill -9 of the third server in the middle of a run"
victim=${pids[-1]}
( load --servers "$all" --rooms $((rooms * 3)) --clients "$clients" --seconds $((seconds * 4)) --report "$out/kill.json" >/dev/null || true ) &
runner=$!
listed() { load --servers 127.0.0.1:${ports[0]} --list-rooms 2>/dev/null | grep -o '"rooms": [0-9]*' | grep -o '[0-9]*' || echo 0; }
# Once every room is up, a third of the measured time in, the third server goes.
for _ in $(seq 1 600); do [ "$(listed)" -ge $((rooms * 3)) ] && break; sleep 0.5; done
sleep "$seconds"
before=$(listed)
kill -9 "$victim"
killed_at=$(date +%s.%N)
whole=""
for _ in $(seq 1 60); do
  now=$(listed)
  if [ "$now" -lt "$before" ]; then whole=$(awk "BEGIN { printf \"%.1f\", $(date +%s.%N) - $killed_at }"); break; fi
  sleep 0.5
done
wait "$runner" || true
echo "rooms listed before the kill: $before; the dead server's rooms left the list after: ${whole:-never} s"
for f in single cluster kill; do echo "-- $f"; grep -E '"(messagesPerSecond|p50|p99|joinMs|serverCpuSeconds|errors|clientsOutOfRoom)"|21801|21802|21803' "$out/$f.json" | tr -s ' ' | head -40; done
