#!/usr/bin/env bash
# The room server's memory while 4 rooms of 4 clients push large buffered RPCs into its replay logs,
# and after the rooms close. The server runs in its own process, as `gravelmortis serve` does.
#   bench/replay-push.sh [GAME_DLL]    PORT, PUSH_SECONDS (68), SETTLE (30), REPORT, SERVE_FLAGS override
set -euo pipefail
cd "$(dirname "$0")/.."
port=${PORT:-21201}
push=${PUSH_SECONDS:-68}
settle=${SETTLE:-30}
report=${REPORT:-replay-push.json}
dotnet build -c Release src/Gravelmortis >/dev/null
dotnet build -c Release bench/Gravelmortis.LoadTest >/dev/null
dll=${1:-src/Gravelmortis/bin/Release/net10.0/Gravelmortis.dll}
data=$(mktemp -d)
# shellcheck disable=SC2086
dotnet "$dll" serve --port "$port" --bind 127.0.0.1 ${SERVE_FLAGS---max-per-address 100 --data-dir $data} >"$data/serve.out" 2>&1 &
pid=$!
trap 'kill "$pid" 2>/dev/null || true; rm -rf "$data"' EXIT
for _ in $(seq 1 600); do grep -q "listening on" "$data/serve.out" && break; sleep 0.1; done
grep -q "listening on" "$data/serve.out" || { echo "the server did not start:"; cat "$data/serve.out"; exit 1; }
dotnet bench/Gravelmortis.LoadTest/bin/Release/net10.0/Gravelmortis.LoadTest.dll --replay-push \
  --server "127.0.0.1:$port" --server-pid "$pid" --rooms 4 --clients 4 --seconds "$push" --settle "$settle" --report "$report"
