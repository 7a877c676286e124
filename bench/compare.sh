#!/usr/bin/env bash
# A headless runner of the bench before and after, side by side in one run: builds the runners against BASE
# (a git commit) and against the working tree, then runs them in turn, pinned to one core (CORE "all":
# unpinned), ROUNDS times each, with the machine's load beside every line. RUNNER is horde-run or
# level-start; ARGS go to it.
#   bash bench/compare.sh RUNNER [BASE] [CORE] [ROUNDS] [ARGS...]
set -euo pipefail
cd "$(dirname "$0")/.."
runner=${1:?runner: horde-run or level-start}
base=${2:-200b959}
core=${3:-3}
rounds=${4:-3}
shift $(( $# < 4 ? $# : 4 ))
work=$(mktemp -d)
trap 'git worktree remove --force "$work/base" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git worktree add --detach "$work/base" "$base" >/dev/null 2>&1
# The runners are the same on both sides; only the game and engine under them differ.
cp bench/Gravelmortis.Bench/{Program,HordeRun,AllocationSampler,LevelStartRun}.cs "$work/base/bench/Gravelmortis.Bench/"
dotnet build -c Release -v q -o "$work/before" "$work/base/bench/Gravelmortis.Bench" >/dev/null
dotnet build -c Release -v q -o "$work/after" bench/Gravelmortis.Bench >/dev/null

pin=(taskset -c "$core")
[ "$core" = all ] && pin=()
echo "$runner, core $core, $(nproc) cores on the machine"
for round in $(seq 1 "$rounds"); do
  for side in before after; do
    (cd "$work/$side" && "${pin[@]}" dotnet Gravelmortis.Bench.dll "$runner" --label "$side" "$@") | while IFS= read -r line; do
      echo "$line | load $(cut -d' ' -f1-3 /proc/loadavg)"
    done
  done
done
