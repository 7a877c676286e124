#!/usr/bin/env bash
# Room servers in one cluster on loopback: two directory silos and three `serve --cluster` processes on a
# private Redis, the load tool spread over the servers; then, in the middle of a run, the silo that holds
# the directory and the third server killed with -9, and the time until the room list is whole again
# (the two live servers' rooms, and no other). For comparison the same rooms on one server alone.
# Figures go to OUT (default /tmp/gm-cluster) and a summary to stdout. Ports from CLUSTER_PORT_BASE
# (default 21800) upwards.
#   bash bench/cluster-run.sh [OUT] [ROOMS_PER_SERVER] [CLIENTS] [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/gm-cluster}
rooms=${2:-50}
clients=${3:-8}
seconds=${4:-20}
base=${CLUSTER_PORT_BASE:-21800}
redis_port=$((base + 90))
ports=($((base + 1)) $((base + 2)) $((base + 3)))
mkdir -p "$out"
for project in src/Gravelmortis bench/Gravelmortis.LoadTest; do dotnet build -c Release -v q "$project" >/dev/null; done
game=src/Gravelmortis/bin/Release/net10.0/Gravelmortis.dll
load() { dotnet bench/Gravelmortis.LoadTest/bin/Release/net10.0/Gravelmortis.LoadTest.dll "$@"; }
pids=()
cleanup() { for p in "${pids[@]}"; do kill -9 "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

redis-server --port $redis_port --bind 127.0.0.1 --save "" --appendonly no >"$out/redis.log" 2>&1 &
pids+=($!)
cluster=redis://127.0.0.1:$redis_port
serve() { # serve INDEX PORT [cluster]
  dotnet "$game" serve --bind 127.0.0.1 --port "$2" --max-per-address 10000 --attempts-per-address 10000 \
    --data-dir "$out/s$1" ${3:+--cluster $cluster} >"$out/s$1.log" 2>&1 &
  pids+=($!)
  server_pids[$1]=$!
}
silo() { # silo NAME
  dotnet "$game" directory --cluster $cluster --data-dir "$out/$1" >"$out/$1.log" 2>&1 &
  pids+=($!)
  silo_pids[$1]=$!
}
wait_for() { # wait_for LOG TEXT
  for _ in $(seq 1 600); do grep -q "$2" "$1" 2>/dev/null && return 0; sleep 0.1; done
  echo "no \"$2\" in $1" >&2; tail -5 "$1" >&2; exit 1
}
# A few rooms first, so the servers' (and the directory's) first calls are not what the run measures.
warm_up() { load "$@" --rooms 6 --clients 4 --seconds 2 >/dev/null 2>&1 || true; }
declare -A server_pids silo_pids
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"

echo "== one server, $((rooms * 3)) rooms x $clients clients"
serve 0 "$base"
wait_for "$out/s0.log" "room server listening"
warm_up --server 127.0.0.1:$base
load --server 127.0.0.1:$base --rooms $((rooms * 3)) --clients "$clients" --seconds "$seconds" --report "$out/single.json" >/dev/null || true
kill "${server_pids[0]}"

echo "== two directory silos, three servers in one cluster, $((rooms * 3)) rooms x $clients clients"
silo silo-a
silo silo-b
for i in 0 1 2; do serve $((i + 1)) "${ports[$i]}" cluster; done
for s in silo-a silo-b; do wait_for "$out/$s.log" "directory silo"; done
for i in 1 2 3; do wait_for "$out/s$i.log" "room server listening"; done
all=127.0.0.1:${ports[0]},127.0.0.1:${ports[1]},127.0.0.1:${ports[2]}
warm_up --servers "$all"
load --servers "$all" --rooms $((rooms * 3)) --clients "$clients" --seconds "$seconds" --report "$out/cluster.json" >/dev/null || true

echo "== kill -9 of the directory's silo and of the third server in the middle of a run"
( load --servers "$all" --rooms $((rooms * 3)) --clients "$clients" --seconds $((seconds * 4)) --report "$out/kill.json" >/dev/null || true ) &
runner=$!
listed() { load --servers 127.0.0.1:${ports[0]} --list-rooms 2>/dev/null | grep -o '"rooms": [0-9]*' | head -1 | grep -o '[0-9]*' || echo 0; }
# Once every room of this run is up (the last run's have closed), a third of the measured time in.
for _ in $(seq 1 600); do [ "$(listed)" -ge $((rooms * 3)) ] && break; sleep 0.5; done
sleep "$seconds"
load --servers 127.0.0.1:${ports[0]} --list-rooms --watch $((seconds + 15)) --report "$out/watch.json" >/dev/null 2>&1 &
watcher=$!
sleep 2
holder=$(grep -l "room directory of gravelmortis_load_1 is active on this silo" "$out"/silo-*.log | head -1 | xargs -r basename | sed 's/\.log$//')
holder=${holder:-silo-a}
killed_at=$(date +%s.%N)
kill -9 "${silo_pids[$holder]}" "${server_pids[3]}"
wait "$watcher" || true
wait "$runner" || true
# Whole again: the first moment after the kill that the list shows the two live servers' rooms (the
# dead server's rooms are gone by then, and the live ones back from the heartbeats); the end of the run
# closes the rooms later.
whole=$(grep -o '"at": [0-9.]*\|"rooms": [0-9]*' "$out/watch.json" | awk -v k="$killed_at" -v want=$((rooms * 2)) '
  /"at"/ { at = $2 } /"rooms"/ && at { if (!since && at >= k && $2 == want) since = at; at = 0 }
  END { if (since) printf "%.1f", since - k; else printf "never" }')
echo "killed $holder (the directory's silo) and the third server; the room list was whole again ($((rooms * 2)) rooms) after: $whole s"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
for f in single cluster kill; do
  echo "-- $f"
  grep -E '"(messagesPerSecond|p50|p99|joinMs|rttMs|serverCpuSeconds|errors|clientsOutOfRoom|setupSeconds)"|"127.0.0.1:[0-9]+": [0-9.]+' "$out/$f.json" | tr -s ' ' | head -40
done
