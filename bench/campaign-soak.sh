#!/usr/bin/env bash
# Plays the campaign from the main menu with the autopilot (--autoplay --campaign), headless, once per
# seed from a fresh profile, and checks what each run left in the stored profile (`profile show`)
# against its report: the stations won are passed with the stars of their last win, the station after
# each one is open, the experience and silver are the runs' plus the gifts', the star gifts were handed
# out once each (their flags and the "GIFT!" lines agree), no weapon wore (a fresh profile has none to
# wear), and the report's profile is the stored one. Prints a table and exits non-zero when a check
# fails or no seed won a station.
#
#   bench/campaign-soak.sh [-n SEEDS] [-j JOBS] [-s SECONDS] [-o DIR]
#
# -n seeds (default 6), -j runs at once (default 3), -s simulated seconds a run may last (default
# 700), -o where reports, profiles and logs go (default a new temporary directory). GM_SOAK_BIN=DIR
# runs an already built Gravelmortis.dll from DIR instead of building one.
set -euo pipefail
cd "$(dirname "$0")/.."

seeds=6 jobs=3 seconds=700 out=""
while getopts "n:j:s:o:" opt; do
  case "$opt" in
    n) seeds=$OPTARG ;;
    j) jobs=$OPTARG ;;
    s) seconds=$OPTARG ;;
    o) out=$OPTARG ;;
    *) sed -n '10,14p' "$0" >&2; exit 2 ;;
  esac
done
out=${out:-$(mktemp -d /tmp/gm-campaign-soak.XXXXXX)}
mkdir -p "$out/runs"
bin=${GM_SOAK_BIN:-$out/bin}
if [ -z "${GM_SOAK_BIN:-}" ]; then
  echo "Building into $bin"
  dotnet build -c Release -o "$bin" src/Gravelmortis >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }
fi
[ -f "$bin/Gravelmortis.dll" ] || { echo "campaign-soak: no Gravelmortis.dll in $bin" >&2; exit 1; }

# The profile a first start stores, to count from.
rm -rf "$out/fresh"
dotnet "$bin/Gravelmortis.dll" --headless --frames 5 --data-dir "$out/fresh" >/dev/null 2>&1
dotnet "$bin/Gravelmortis.dll" profile show --data-dir "$out/fresh" >"$out/fresh.json"

echo "Playing $seeds seeds, $jobs at a time, $seconds s each; reports in $out/runs"
export bin out seconds
play() {
  local seed=$1 dir="$out/runs/seed$1"
  rm -rf "$dir"
  dotnet "$bin/Gravelmortis.dll" --headless --autoplay --campaign --seed "$seed" --seconds "$seconds" \
    --data-dir "$dir" --report "$dir.json" >"$dir.log" 2>&1 || echo "seed $seed: the run failed (status $?), see $dir.log" >&2
  dotnet "$bin/Gravelmortis.dll" profile show --data-dir "$dir" >"$dir.profile.json" 2>>"$dir.log" || true
  echo "  done seed $seed"
}
export -f play
seq 1 "$seeds" | xargs -P "$jobs" -I{} bash -c 'play {}'

python3 - "$out" "$seeds" <<'EOF'
import json, sys
out, seeds = sys.argv[1], int(sys.argv[2])
fresh = json.load(open(f"{out}/fresh.json"))
start = fresh["player"][fresh["pIdx"]]
failures, wins_total = [], 0
print("\n| seed | runs | wins | passed | block 0 stars | gifts | xp | silver | checks |")
print("|---|---|---|---|---|---|---|---|---|")
for seed in range(1, seeds + 1):
    base = f"{out}/runs/seed{seed}"
    problems = []
    def check(what, ok):
        if not ok: problems.append(what)
    try:
        report = json.load(open(base + ".json"))
        stored = json.load(open(base + ".profile.json"))
    except (OSError, ValueError) as e:
        failures.append(f"seed {seed}: no report or profile ({e})"); continue
    p = stored["player"][stored["pIdx"]]
    runs = report["campaign"]["runs"]
    wins = [r for r in runs if r["won"]]
    wins_total += len(wins)
    gift_lines = [l for l in open(base + "/gravelmortis.log", errors="replace") if "GIFT! block: " in l]
    # Each station won: passed once per win, the stars of its last win, the next station open.
    for loc in {r["location"] for r in runs}:
        mine = [r for r in runs if r["location"] == loc]
        won = [r for r in mine if r["won"]]
        rec = p["spProgress"][loc]
        check(f"{loc} passed {len(won)} times", rec["isPassed"] == len(won))
        check(f"{loc} keeps the stars of its last win", rec["resultStars"] == (won[-1]["stars"] if won else 0))
        check(f"{loc} has its attempts", rec["livesLeft"] == 9999)
        block = int(loc.rsplit("_", 1)[1])
        chain = p["spBlockProgress"][block]["progressChain"]
        index = rec["indexInBlock"]
        if won: check(f"the station after {loc} is open", chain[min(index + 1, 3)] > 0)
    # Gifts: the flag of the top tier reached is set, none above it, and each set flag was handed out once.
    for b, block in enumerate(p["spBlockProgress"]):
        stars = sum(r["resultStars"] for k, r in p["spProgress"].items() if r["blockIndex"] == b)
        tier = min(stars // 3, 3)
        flags = block["giftPass"]
        check(f"block {b}: gift of tier {tier} handed out", tier == 0 or flags[tier - 1])
        check(f"block {b}: no gift above tier {tier}", not any(flags[tier:]))
        check(f"block {b}: one GIFT! line per gift", sum(1 for l in gift_lines if f"block: {b}," in l) == sum(flags))
    check("experience is the runs' experience", p["experienceScore"] == start["experienceScore"] + sum(r["xp"] for r in runs))
    silver = p["softCurrency"] - start["softCurrency"] - sum(r["silver"] for r in runs)
    silver_gift = any(b["giftPass"][2] for b in p["spBlockProgress"])
    check("silver is the runs' silver, and a silver gift's", silver > 0 if silver_gift else silver == 0)
    check("no weapon wore", all(w["config"]["degradeAmountPersistent"] == 0 and w["config"]["degradeAmountBySession"] == 0 for w in p["wConf"]))
    prof = report["campaign"]["profile"]
    check("the report's profile is the stored one", prof["experience"] == p["experienceScore"] and prof["softCurrency"] == p["softCurrency"]
          and prof["level"] == p["currentLevel"] and all(prof["stars"][k] == v["resultStars"] for k, v in p["spProgress"].items()))
    errors = [l for l in open(base + "/gravelmortis.log", errors="replace") if " ERROR " in l and "ad failed to load: No fill for unit" not in l]
    check("no error lines (but the adverts' unfilled loads)", not errors)
    passed = sum(1 for r in p["spProgress"].values() if r["isPassed"] > 0)
    block0 = sum(r["resultStars"] for r in p["spProgress"].values() if r["blockIndex"] == 0)
    print(f"| {seed} | {len(runs)} | {len(wins)} | {passed} | {block0} | {len(gift_lines)} | {p['experienceScore']} | {p['softCurrency']} | {'ok' if not problems else 'FAIL: ' + '; '.join(problems)} |")
    failures += [f"seed {seed}: {x}" for x in problems]
if wins_total == 0: failures.append("no seed won a station")
for f in failures: print("FAIL", f)
sys.exit(1 if failures else 0)
EOF
