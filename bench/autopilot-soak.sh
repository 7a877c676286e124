#!/usr/bin/env bash
# Plays the opening levels with the autopilot, headless, with several seeds each, and tabulates the
# outcome: wins, kills, shots fired and hit, time alive. Every run starts from a fresh profile.
#
#   bench/autopilot-soak.sh [-n SEEDS] [-j JOBS] [-s SECONDS] [-o DIR] [-H] [LEVEL:ZONE ...]
#
# -n seeds per level (default 10), -j runs at once (default 4), -s simulated seconds a run may last
# (default 600), -o where reports and logs go (default a new temporary directory), -H plays with a
# person's hands (--human: keyboard and mouse only, reaction time, capped turn). Without levels it
# plays map_tutor:0 map1:0 map1:2 desert1:0 moonlight1:0 asylum:0. GM_SOAK_BIN=DIR runs an already
# built Gravelmortis.dll from DIR instead of building one.
set -euo pipefail
cd "$(dirname "$0")/.."

seeds=10 jobs=4 seconds=600 out="" human=""
while getopts "n:j:s:o:H" opt; do
  case "$opt" in
    n) seeds=$OPTARG ;;
    j) jobs=$OPTARG ;;
    s) seconds=$OPTARG ;;
    o) out=$OPTARG ;;
    H) human=--human ;;
    *) sed -n '2,12p' "$0" >&2; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
levels=("$@")
[ ${#levels[@]} -gt 0 ] || levels=(map_tutor:0 map1:0 map1:2 desert1:0 moonlight1:0 asylum:0)
command -v jq >/dev/null || { echo "autopilot-soak: jq is needed to read the run reports" >&2; exit 1; }

out=${out:-$(mktemp -d /tmp/gm-soak.XXXXXX)}
mkdir -p "$out/runs"
bin=${GM_SOAK_BIN:-$out/bin}
if [ -z "${GM_SOAK_BIN:-}" ]; then
  echo "Building into $bin"
  dotnet build -c Release -o "$bin" src/Gravelmortis >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }
fi
[ -f "$bin/Gravelmortis.dll" ] || { echo "autopilot-soak: no Gravelmortis.dll in $bin" >&2; exit 1; }

# One line per run: level zone seed.
plan=()
for entry in "${levels[@]}"; do
  for seed in $(seq 1 "$seeds"); do plan+=("${entry%%:*} ${entry##*:} $seed"); done
done
echo "Playing ${#plan[@]} runs, $jobs at a time; reports in $out/runs"

export bin out seconds human
play() {
  local scene=$1 zone=$2 seed=$3 name="$1-$2-$3"
  rm -rf "$out/runs/$name.data"
  dotnet "$bin/Gravelmortis.dll" --headless --autoplay $human --scene "$scene" --location "$zone" --seed "$seed" \
    --seconds "$seconds" --data-dir "$out/runs/$name.data" --report "$out/runs/$name.json" \
    >"$out/runs/$name.log" 2>&1 || echo "run $name failed (status $?), see $out/runs/$name.log" >&2
  echo "  done $name"
}
export -f play
printf '%s\n' "${plan[@]}" | xargs -P "$jobs" -L 1 bash -c 'play "$@"' _

# The table: one row per level, means over its seeds (min-max for kills).
printf '\n| level | runs | wins | kills mean (min-max) | shots fired | shots hit | hit %% | time alive s | deaths |\n'
printf '|---|---|---|---|---|---|---|---|---|\n'
for entry in "${levels[@]}"; do
  scene=${entry%%:*} zone=${entry##*:}
  files=("$out"/runs/"$scene-$zone"-*.json)
  [ -e "${files[0]}" ] || { printf '| %s zone %s | 0 | no reports | | | | | | |\n' "$scene" "$zone"; continue; }
  jq -s -r --arg level "$scene zone $zone" '
    def mean(f): (map(f) | add) / length;
    def num: if . == null then 0 else . end;
    def r1: (. * 10 | round) / 10;
    (map(.player // {})) as $p
    | "| \($level) | \(length) | \(map(select(.match.spResult == true)) | length)"
      + " | \(mean(.match.frags | num) | r1) (\(map(.match.frags | num) | min)-\(map(.match.frags | num) | max))"
      + " | \($p | mean(.shotsFired | num) | r1) | \($p | mean(.shotsHit | num) | r1)"
      + " | \(($p | map(.shotsHit | num) | add) as $h | ($p | map(.shotsFired | num) | add) as $f | if $f > 0 then ($h * 100 / $f | r1) else "-" end)"
      + " | \(map(.player.timeAlive // .simSeconds) | (add / length) | r1)"
      + " | \(mean(.match.deaths | num) | r1) |"' "${files[@]}"
done
