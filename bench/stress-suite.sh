#!/usr/bin/env bash
# The whole test suite as CI runs it (.ci/run), RUNS times in a row (default 5), while stress-ng keeps
# twice as many CPU workers busy as there are cores: the tests must hold on a loaded machine.
#   bench/stress-suite.sh            RUNS, WORKERS override; results also go to stress-suite.log,
#                                    a failed run's output to stress-suite.runN.log
#   CPUS=0-7 bench/stress-suite.sh   suite and stress share only these cores (a slice of a shared
#                                    machine); WORKERS then defaults to twice the slice's cores
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-5}
pin=()
[ -n "${CPUS:-}" ] && pin=(taskset -c "$CPUS")
cores=$("${pin[@]}" nproc)
workers=${WORKERS:-$(( 2 * cores ))}
if ! command -v stress-ng >/dev/null 2>&1; then
  echo "Installing stress-ng"
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends stress-ng >/dev/null
fi
dotnet build >/dev/null || { echo "the build failed"; exit 1; }
# No build server or reused MSBuild node outside the slice: every process of a run starts pinned.
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
out=stress-suite.log
: >"$out"
"${pin[@]}" stress-ng --cpu "$workers" --timeout 4h --quiet &
stress=$!
trap 'kill "$stress" 2>/dev/null || true' EXIT
echo "commit $(git rev-parse --short HEAD)$(git diff --quiet HEAD || echo ' + changes'); stress-ng: $workers CPU workers on ${CPUS:-all $cores} cores ($cores), $(nproc --all) on the machine" | tee -a "$out"
passed=0
for run in $(seq 1 "$runs"); do
  log=$(mktemp)
  start=$(date +%s)
  "${pin[@]}" bash .ci/run >"$log" 2>&1
  status=$?
  took=$(( $(date +%s) - start ))
  load=$(cut -d' ' -f1-3 /proc/loadavg)
  counts=$(grep -E "^tests: " "$log" | tail -1 | cut -d' ' -f2-)
  echo "run $run: exit $status, $counts, ${took} s, load $load ($(date -u +%H:%M))" | tee -a "$out"
  grep -E -A3 "^\s+Failed " "$log" | tee -a "$out"
  # A failed run's whole output stays for a look.
  if [ "$status" -eq 0 ]; then passed=$((passed + 1)); else cp "$log" "stress-suite.run$run.log"; fi
  rm -f "$log"
done
echo "$passed of $runs runs passed" | tee -a "$out"
[ "$passed" -eq "$runs" ]
