#!/usr/bin/env bash
# Real game processes meet on a dedicated room server and play online with bots filling the places.
#
#   bench/online-match.sh [--port P] [--out DIR] [--round-only | --faults-only] [--window-client]
#
# Every client gets a profile of its own at level 8 (`gravelmortis profile set level 8`), where the
# main menu opens online play, and goes from the menu through ONLINE and QUICK MATCH as a player would.
# Round: `gravelmortis serve` plus three clients (--autoplay --quickmatch) play a full 360 s round;
# every client must report the same room, roster and frags per side, and the round finished. With
# --window-client the third client plays in a window (on $DISPLAY, e.g. an Xvfb) and saves
# screenshots of the quick-match screen, the match and the final scoreboard in DIR/shots. Faults, on a second match: the master is killed (kill -9) mid-round and the others
# must rebuild the roster with a bot in its place and play on; a client's network stalls (the
# process is stopped past the disconnect timeout) and it must come back to the menu with message 3
# and join again; the server restarts and the clients must show "Connection error!" and join again.
# Prints the figures and exits non-zero when a check fails. Logs and reports stay in DIR.
set -euo pipefail
cd "$(dirname "$0")/.."

port=21600
out=$(mktemp -d /tmp/gm-online-XXXX)
run_round=1
run_faults=1
window_client=0
while [ $# -gt 0 ]; do
  case "$1" in
    --window-client) window_client=1; shift ;;
    --port) port=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --round-only) run_faults=0; shift ;;
    --faults-only) run_round=0; shift ;;
    *) echo "usage: $0 [--port P] [--out DIR] [--round-only | --faults-only] [--window-client]" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"

dotnet build -c Release src/Gravelmortis -o "$out/bin" -v quiet -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
game="$out/bin/Gravelmortis"
# A client given --server never starts a room server of its own, so a restarted server finds its port free.
address=127.0.0.1
server="$address:$port"
failed=0
pids=()

cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

serve() { "$game" serve --port "$port" --bind "$address" >>"$out/$1-server.log" 2>&1 & server_pid=$!; pids+=("$server_pid"); sleep 1; }

# client NAME SECONDS [window]: a quick-match client with its own data directory (a level-8 profile)
# and report; headless unless asked for a window.
client() {
  rm -rf "${out:?}/$1"
  "$game" profile set level 8 --data-dir "$out/$1" >"$out/$1.log" 2>&1 || { echo "  FAIL  $1: profile set level 8"; cat "$out/$1.log"; exit 1; }
  local mode=(--headless)
  if [ "${3:-}" = window ]; then
    mkdir -p "$out/shots"
    mode=(--window 1280x720 --screenshot-on "QuickMatchScreen=$out/shots/$1-quickmatch.png,20s=$out/shots/$1-20s.png,40s=$out/shots/$1-40s.png,150s=$out/shots/$1-150s.png,300s=$out/shots/$1-300s.png,RoundExp=$out/shots/$1-scoreboard.png")
  fi
  "$game" "${mode[@]}" --autoplay --quickmatch --verbose --server "$server" --seconds "$2" --seed "$RANDOM" \
    --data-dir "$out/$1" --report "$out/$1.json" >>"$out/$1.log" 2>&1 &
  eval "pid_$1=$!"; pids+=("$!")
}

# wait_log FILE PATTERN SECONDS: waits until the log has the line; false after the deadline.
wait_log() {
  local deadline=$((SECONDS + $3))
  until grep -q -- "$2" "$1" 2>/dev/null; do
    [ $SECONDS -ge $deadline ] && return 1
    sleep 0.5
  done
}

# wait_after FILE FIRST THEN SECONDS: waits until a THEN line follows the first FIRST line.
wait_after() {
  local deadline=$((SECONDS + $4))
  until awk -v a="$2" -v b="$3" 'index($0, a) {seen = 1} seen && index($0, b) {found = 1} END {exit !found}' "$1"; do
    [ $SECONDS -ge $deadline ] && return 1
    sleep 0.5
  done
}

check() { # check DESCRIPTION COMMAND...
  local what=$1; shift
  if "$@"; then echo "  ok    $what"; else echo "  FAIL  $what"; failed=1; fi
}

in_level="Quick match pilot: in the level"

if [ $run_round = 1 ]; then
  echo "== a full round: server + 3 clients"
  serve round
  started=$SECONDS
  client a 460; sleep 3; client b 455; client c 455 "$([ $window_client = 1 ] && echo window)"
  for n in a b c; do check "$n reaches the level" wait_log "$out/$n.log" "$in_level" 60; done
  for n in a b c; do wait "$(eval echo \$pid_$n)" || true; done
  echo "  the three clients ran $((SECONDS - started)) s"
  python3 - "$out" a b c <<'EOF' || failed=1
import json, sys
out, names = sys.argv[1], sys.argv[2:]
reports = {n: json.load(open(f"{out}/{n}.json")) for n in names}
ok = True
def check(what, cond):
    global ok
    print(("  ok    " if cond else "  FAIL  ") + what)
    ok = ok and cond
online = {n: r.get("online") or {} for n, r in reports.items()}
roster = lambda o: [(p["id"], p["name"], p["fraction"], p["isAI"]) for p in o.get("roster", [])]
check("every client reports a match", all(online.values()))
check("the same room everywhere", len({o.get("room") for o in online.values()}) == 1)
check("the same roster everywhere", len({json.dumps(roster(o)) for o in online.values()}) == 1)
check("the same frags per side everywhere", len({json.dumps(o.get("frags"), sort_keys=True) for o in online.values()}) == 1)
check("the round finished everywhere", all(o.get("roundFinished") for o in online.values()))
# The house adverts leave some loads unfilled on purpose (Ads_FillRate), and log each one as an error.
def errors(n):
    lines = open(f"{out}/{n}/gravelmortis.log", errors="replace").read().splitlines()
    return [l for l in lines if " ERROR " in l and "ad failed to load: No fill for unit" not in l]
check("no error lines (but the adverts' unfilled loads)", all(not errors(n) for n in names))
for n in names:
    for line in errors(n)[:3]: print(f"  {n}: {line}")
first = next(iter(online.values()))
print(f"  room {first.get('room')}, master {first.get('master')}, frags per side {first.get('frags')}")
print("  roster: " + ", ".join(f"{p['id']}:{p['name']}({'bot' if p['isAI'] else 'player'}, side {p['fraction']})" for p in first.get("roster", [])))
for n, r in reports.items():
    f = r["frameMs"]
    print(f"  {n}: team {online[n].get('team')}, {r['frames']} frames in {r['wallSeconds']:.0f} s wall, frame ms p50 {f['p50']} p95 {f['p95']} p99 {f['p99']} max {f['max']}, warnings {r['log']['warnings']}, errors {r['log']['errors']}")
sys.exit(0 if ok else 1)
EOF
  grep "load:" "$out/round-server.log" | tail -3 | sed 's/^/  server /'
  kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true
fi

if [ $run_faults = 1 ]; then
  echo "== faults: the master killed, a client's network stalled, the server restarted"
  serve faults
  client fa 240; sleep 3; client fb 240; client fc 240
  for n in fa fb fc; do check "$n reaches the level" wait_log "$out/$n.log" "$in_level" 60; done
  sleep 20

  master_room=$(grep -m1 -o "$in_level.*of room .*" "$out/fa.log" | sed 's/.*of room //')
  kill -9 "$pid_fa"; killed_at=$SECONDS
  echo "  killed the master (fa) at $(date -u +%T)"
  check "fb hears of the master switch" wait_log "$out/fb.log" "OnMasterClientSwitched" 20
  check "fc hears of the master switch" wait_log "$out/fc.log" "OnMasterClientSwitched" 20
  check "the new master rebuilds the roster" bash -c "grep -q 'PingAllPlayers initiated' '$out/fb.log' '$out/fc.log'"
  # The master is actor 1; which entry it held depends on whose spawn request came first.
  wait_log "$out/fb.log" "player left, actor 1 ID: " 20 || true
  master_entry=$(grep -m1 -o "player left, actor 1 ID: [0-9]*" "$out/fb.log" | awk '{print $NF}')
  check "a bot takes the master's place (entry ${master_entry:-?})" wait_after "$out/fb.log" "player left, actor 1 ID: " "entry ${master_entry:-x} is held by the bot" 20
  echo "  master switch seen $((SECONDS - killed_at)) s after the kill"
  sleep 15
  check "the match goes on (fb still in $master_room)" bash -c "! grep -q 'back in the menu' '$out/fb.log'"

  kill -STOP "$pid_fc"; sleep 14; kill -CONT "$pid_fc"; resumed_at=$SECONDS
  echo "  fc's network stalled for 14 s"
  check "fc is back in the menu with message 3" wait_log "$out/fc.log" "back in the menu, message 3" 30
  echo "  fc back in the menu $((SECONDS - resumed_at)) s after it resumed"
  check "fc joins a match again" wait_after "$out/fc.log" "back in the menu, message 3" "$in_level" 60
  sleep 5

  kill -9 "$server_pid"; down_at=$SECONDS
  # Down long enough for the clients to leave the level (5 s without the server) and try again.
  echo "  server killed at $(date -u +%T); down for 20 s"
  sleep 20
  serve faults
  for n in fb fc; do check "$n shows Connection error!" wait_log "$out/$n.log" "Connection error! shown" 40; done
  for n in fb fc; do check "$n plays again after the restart" wait_after "$out/$n.log" "Connection error! shown" "$in_level" 60; done
  echo "  back in a level $((SECONDS - down_at)) s after the server went down"
  for n in fb fc; do
    echo "  $n: $(grep -c "$in_level" "$out/$n.log") levels entered; $(grep -c 'back in the menu' "$out/$n.log") returns to the menu; last: $(grep -E "$in_level|back in the menu" "$out/$n.log" | tail -1 | sed 's/^ *//')"
  done
  kill "$pid_fb" "$pid_fc" 2>/dev/null || true
fi

echo "logs and reports: $out"
exit $failed
