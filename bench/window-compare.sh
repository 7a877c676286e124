#!/usr/bin/env bash
# The window's frames per second before and after, side by side in one run: builds the game at BASE (a git
# commit) and from the working tree, then plays each scene uncapped at 1280x720 under its own Xvfb, the two
# sides in turn, ROUNDS times, the game (and so llvmpipe's threads) pinned to CORES, with the machine's load
# beside every line. Frames per second are 1000 / p50 of the run's frame times.
#   bash bench/window-compare.sh [BASE] [CORES] [SECONDS] [ROUNDS] [DISPLAY_NUMBER]
# LP_NUM_THREADS (llvmpipe's rasteriser threads) defaults to the number of CORES less one, for the game's own thread.
set -euo pipefail
cd "$(dirname "$0")/.."
base=${1:-44da8d3}
cores=${2:-10-14}
seconds=${3:-30}
rounds=${4:-1}
display=${5:-72}
count=$(taskset -c "$cores" nproc)
export LP_NUM_THREADS=${LP_NUM_THREADS:-$(( count > 1 ? count - 1 : 1 ))}
work=$(mktemp -d)
trap 'kill "${xvfb:-}" 2>/dev/null || true; git worktree remove --force "$work/base" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

git worktree add --detach "$work/base" "$base" >/dev/null 2>&1
dotnet build -c Release -v q -o "$work/before" "$work/base/src/Gravelmortis" >/dev/null
dotnet build -c Release -v q -o "$work/after" src/Gravelmortis >/dev/null

if [ ! -e "/tmp/.X11-unix/X${display}" ]; then
  Xvfb ":${display}" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${display}" ] && break; sleep 0.1; done
fi
export DISPLAY=":${display}"
# A silent sound device, as CI has (it still mixes: its thread takes part of a core).
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$work/alsa.conf"
export ALSA_CONFIG_PATH="$work/alsa.conf"

echo "window 1280x720, cores $cores, LP_NUM_THREADS=$LP_NUM_THREADS, ${seconds} s a run"
for round in $(seq 1 "$rounds"); do
  for scene in horde-demo horde-ai "map1 --autoplay"; do
    for side in before after; do
      rm -rf "$work/data"
      # shellcheck disable=SC2086
      taskset -c "$cores" timeout $(( seconds + 120 )) dotnet "$work/$side/Gravelmortis.dll" --scene $scene --window 1280x720 --uncapped \
        --seconds "$seconds" --report "$work/report.json" --data-dir "$work/data" >/dev/null 2>&1 || true
      python3 - "$work/report.json" "$side" "$scene" "$(cut -d' ' -f1-3 /proc/loadavg)" <<'PY'
import json, sys
path, side, scene, load = sys.argv[1:]
try:
    d = json.load(open(path)); f = d["frameMs"]
    print(f"{side:6} {scene:16} {1000 / f['p50']:5.1f} frames/s (p50 {f['p50']:.1f} ms, p99 {f['p99']:.1f} ms, {d['frames']} frames) | load {load}")
except Exception as e:
    print(f"{side:6} {scene:16} no report ({e}) | load {load}")
PY
      rm -f "$work/report.json"
    done
  done
done
