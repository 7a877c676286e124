#!/usr/bin/env bash
# The headless horde before and after, side by side in one run: builds the horde runner of BASE (a git
# commit) and of the working tree, then runs them in turn on one pinned core (CORE "all": unpinned),
# ROUNDS times each, with the machine's load beside every line.
#   bash bench/horde-compare.sh [BASE] [CORE] [ROUNDS] [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/.."
base=${1:-200b959}
core=${2:-3}
rounds=${3:-3}
frames=${4:-1200}
work=$(mktemp -d)
trap 'git worktree remove --force "$work/base" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git worktree add --detach "$work/base" "$base" >/dev/null 2>&1
# The runner itself is the same on both sides; only the game and engine under it differ.
cp bench/Gravelmortis.Bench/HordeRun.cs bench/Gravelmortis.Bench/AllocationSampler.cs bench/Gravelmortis.Bench/Program.cs "$work/base/bench/Gravelmortis.Bench/"
dotnet build -c Release -v q -o "$work/before" "$work/base/bench/Gravelmortis.Bench" >/dev/null
dotnet build -c Release -v q -o "$work/after" bench/Gravelmortis.Bench >/dev/null

pin=(taskset -c "$core")
[ "$core" = all ] && pin=()
echo "core $core, $frames frames a run, $(nproc) cores on the machine"
for round in $(seq 1 "$rounds"); do
  for side in before after; do
    line=$(cd "$work/$side" && "${pin[@]}" dotnet Gravelmortis.Bench.dll horde-run --frames "$frames" --label "$side")
    echo "$line | load $(cut -d' ' -f1-3 /proc/loadavg)"
  done
done
