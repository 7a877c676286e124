#!/usr/bin/env bash
# The room server before and after under a fight's traffic, side by side in one run: builds the dedicated
# server at BASE (a git commit) and from the working tree, and the load tool from the working tree. A bare
# LiteNetLib echo server (the floor) runs pinned to SERVER_CORE beside them; then, ROUNDS times, each
# server in turn runs alone on SERVER_CORE while the load tool's PROCESSES client processes play ROOMS
# fighting rooms of 8 from CLIENT_CORES for SECONDS, followed by the same bytes through the echo. One
# line per run, with the machine's load before and after it; the reports stay in OUT.
#   bash bench/room-load-compare.sh [BASE] [SERVER_CORE] [CLIENT_CORES] [SECONDS] [ROUNDS] [PROCESSES] [ROOMS] [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
base=${1:-708cbac}
server_core=${2:-9}
client_cores=${3:-10-13}
seconds=${4:-20}
rounds=${5:-3}
processes=${6:-4}
rooms=${7:-50}
out=${8:-$(mktemp -d)}
port=${PORT:-48480}
work=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  git worktree remove --force "$work/base" >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT
mkdir -p "$out"

git worktree add --detach "$work/base" "$base" >/dev/null 2>&1
dotnet build -c Release -v q -o "$work/before" "$work/base/src/Gravelmortis" >/dev/null
dotnet build -c Release -v q -o "$work/after" src/Gravelmortis >/dev/null
dotnet build -c Release -v q -o "$work/tool" bench/Gravelmortis.LoadTest >/dev/null

taskset -c "$server_core" dotnet "$work/tool/Gravelmortis.LoadTest.dll" --echo-serve --port $((port + 1)) >"$out/echo.log" 2>&1 &
pids+=($!)

load() { cut -d' ' -f1-3 /proc/loadavg; }
echo "room server $base vs working tree, server on core $server_core, $processes client processes on $client_cores, $rooms rooms x 8, ${seconds} s, $(getconf _NPROCESSORS_ONLN) cores"
# Datagrams the kernel dropped because a socket's receive buffer was full (every socket of the machine).
drops() { awk '/^Udp:/ { n++; if (n == 2) print $6 }' /proc/net/snmp; }
for round in $(seq 1 "$rounds"); do
  for side in before after; do
    taskset -c "$server_core" dotnet "$work/$side/Gravelmortis.dll" serve --bind 127.0.0.1 --port "$port" \
      --max-per-address 100000 --attempts-per-address 100000 --data-dir "$work/data-$side" >"$out/server-$side-$round.log" 2>&1 &
    server=$!
    pids+=($server)
    for _ in $(seq 1 100); do grep -q "listening" "$out/server-$side-$round.log" && break; sleep 0.1; done
    before_load=$(load)
    before_drops=$(drops)
    report="$out/$side-$round.json"
    taskset -c "$client_cores" dotnet "$work/tool/Gravelmortis.LoadTest.dll" --server 127.0.0.1:$port --echo-server 127.0.0.1:$((port + 1)) \
      --rooms "$rooms" --clients 8 --seconds "$seconds" --traffic room --processes "$processes" --report "$report" >/dev/null 2>"$out/tool-$side-$round.log" || true
    kill "$server" 2>/dev/null || true
    wait "$server" 2>/dev/null || true
    python3 - "$report" "$side" "$round" "$before_load" "$(load)" $(( $(drops) - before_drops )) <<'EOF'
import json, sys
path, side, rnd, l0, l1, udp = sys.argv[1:]
try:
    r = json.load(open(path))
except Exception as e:
    print(f"{rnd} {side}: no report ({e})"); sys.exit(0)
e, s = r.get("bareEcho") or {}, r["seconds"]
ms = lambda d, k: d.get(k) if d else None
print(f"{rnd} {side:6} | {r['messagesPerSecond']:,.0f} msg/s, clients out {r['clientBytesSentPerSecond']/1e6:.2f} MB/s in {r['clientBytesReceivedPerSecond']/1e6:.2f} MB/s"
      f" | ping {ms(r['rttMs'],'p50')} / {ms(r['rttMs'],'p99')} ms | relay {ms(r['relayMs'],'p50')} / {ms(r['relayMs'],'p99')} ms"
      f" | server {r['serverCpuSeconds']} s ({r['serverCpuSeconds']/s:.2f} core) | clients {r['clientCpuSeconds']/s:.2f} cores"
      f" | bare echo relay {ms(e.get('relayMs'),'p50')} / {ms(e.get('relayMs'),'p99')} ms, echo server {e.get('serverCpuSeconds',0)/s:.2f} core"
      f" | relay/echo p50 {r.get('relayOverEchoP50')} p99 {r.get('relayOverEchoP99')} | dropped {r['dropped']} errors {r['errors']} udp overflows {udp} | load {l0} -> {l1}")
EOF
  done
done
echo "reports and logs: $out"
