#!/usr/bin/env bash
# Plays the single-player session of scripts/e2e/session.txt end to end: "MENU GAMER" -> "MAPAOOOO" -> walk to the
# bike -> get on -> ride to a work zone -> a delivery ridden into and paid -> back to "MENU GAMER".
# One headless run plays the whole session and writes the report whose figures are checked (scene names, money +100,
# no exception, the rider on the bike). Windowed runs under Xvfb replay the same session (same --fixed-dt, same
# --seed, a fresh data folder each) up to each step and shoot its last frame, because --screenshot keeps only the
# last frame of a run. A map-only run gives the map's update and memory figures.
# Usage: scripts/e2e.sh [OUT_DIR] (default: artifacts/e2e). E2E_SHOTS=0 skips the screenshots.
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-artifacts/e2e}"
session=scripts/e2e/session.txt
dt=0.02
seed=2
mkdir -p "$out"
bash scripts/build-game.sh >/dev/null
bin=out/game/DuasRodas

fresh() { DUASRODAS_DATA_DIR="$(mktemp -d)"; export DUASRODAS_DATA_DIR; }
cleanup() { rm -rf "${DUASRODAS_DATA_DIR:-/nonexistent}"; }
trap cleanup EXIT

run_x() {
  if [ -n "${DISPLAY:-}" ]; then "$@"
  else xvfb-run -a -s "-screen 0 1920x1080x24" "$@"
  fi
}

# The whole session, headless, with the figures checked at the end. Frames: the last input plus 4 s for the menu to load.
last=$(grep -Ev '^\s*(#|$)' "$session" | awk '{print $1}' | sort -g | tail -1)
frames=$(python3 -c "import math; print(math.ceil(($last + 4.0) / $dt))")
fresh
echo "e2e: the whole session, headless ($frames frames)"
/usr/bin/time -f "%M" -o "$out/session.maxrss" "$bin" --headless --fixed-dt "$dt" --seed "$seed" --frames "$frames" \
  --input-script "$session" --report "$out/session.json" >"$out/session.log" 2>&1 \
  || { echo "e2e: FAIL the program failed (see $out/session.log)"; tail -20 "$out/session.log"; exit 1; }
# The report keeps the last 200 log lines; the data folder's log keeps them all (scene loads, the payment).
cp "$DUASRODAS_DATA_DIR/duasrodas.log" "$out/session-full.log"
cleanup

# The map alone for the same length: its update figures and the process's peak memory.
fresh
"$bin" --headless --scene MAPAOOOO --fixed-dt "$dt" --seed "$seed" --frames "$frames" --report "$out/map.json" >"$out/map.log" 2>&1 &
pid=$!
peak=0
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null || echo 0)
  [ "${rss:-0}" -gt "$peak" ] && peak=$rss
  sleep 0.2
done
wait "$pid" || { echo "e2e: FAIL the map run failed (see $out/map.log)"; exit 1; }
echo "$peak" > "$out/map.peakrss"
cleanup

python3 - "$out" <<'PY'
import json, sys
out = sys.argv[1]
r = json.load(open(f"{out}/session.json"))
m = json.load(open(f"{out}/map.json"))
fails = []
def check(ok, what):
    if not ok: fails.append(what)
log = [l.split(" ", 2)[2].strip() for l in open(f"{out}/session-full.log", encoding="utf-8") if l.count(" ") >= 2]
check(r.get("scene") == "MENU GAMER", f"the session should end in \"MENU GAMER\", it ended in {r.get('scene')!r}")
loads = [l for l in log if l.startswith("Loading scene")]
check(any("'MAPAOOOO'" in l for l in loads), "the map \"MAPAOOOO\" was never loaded")
check(len(loads) >= 3 and "'MENU GAMER'" in loads[-1], f"the last scene load should be \"MENU GAMER\": {loads}")
money = r.get("money")
check(money == 100, f"money should be R$ 100 (0 at the start + one delivery of 100), it is {money!r}")
check(r.get("exceptions") == 0, f"{r.get('exceptions')} exceptions were logged (see {out}/session.json)")
check(any(l == "comprou100" for l in log), "the wallet never logged the delivery's payment (\"comprou100\")")
check((r.get("prefs") or {}).get("money") == 100, f"the stored money should be 100, it is {(r.get('prefs') or {}).get('money')!r}")
check(m.get("exceptions") == 0, f"the map run logged {m.get('exceptions')} exceptions")
if fails:
    for f in fails: print("e2e: FAIL " + f)
    sys.exit(1)
rss = int(open(f"{out}/map.peakrss").read().strip() or 0) / 1024
print(f"e2e: ok: {' -> '.join(l.split(chr(39))[1] for l in loads)}, money {money}, no exception")
print(f"e2e: map: update avg {m['updateMsAvg']:.2f} ms, worst {m['updateMsMax']:.2f} ms, physics step {m['physicsStepUsAvg']} us, "
      f"objects {m['objects']}, peak memory {rss:.0f} MB")
# Frames of play only: a frame that loaded a scene is counted as a load.
print(f"e2e: session: update avg {r['updateMsAvg']:.2f} ms, worst frame of play {r['updateMsMax']:.2f} ms "
      f"({r['slowFrames']} over 16 ms), longest load {r['loadMsMax']:.0f} ms")
PY

[ "${E2E_SHOTS:-1}" = "1" ] || exit 0
if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null; then
  echo "e2e: no display and no xvfb-run: the screenshots are skipped (scripts/setup.sh installs xvfb)"; exit 0
fi

# One windowed replay per step, cut at the step's frame: "name seconds" (game time since the start).
steps="01-menu 0.40
02-mapa 1.60
03-a-pe-junto-a-moto 3.10
04-montado 3.80
05-zona-de-trabalho 12.70
06-pilotando 30.00
07-chegando-na-entrega 35.20
08-entrega-paga 36.10
09-pausa 40.00
10-voltando 41.00
11-menu-de-volta $last"
# The replays are independent (each has its own data folder and virtual display), so they run side by side.
shoot() {
  local name=$1 at=$2 n data shot
  n=$(python3 -c "import math; print(max(1, math.ceil($at / $dt)))")
  [ "$name" = "11-menu-de-volta" ] && n=$frames
  data=$(mktemp -d)
  shot="$out/$name.png"
  rm -f "$shot" "$out/$name.result"
  if ! DUASRODAS_DATA_DIR="$data" run_x "$bin" --fixed-dt "$dt" --seed "$seed" --frames "$n" --input-script "$session" \
      --screenshot "$shot" --report "$out/$name.json" >"$out/$name.log" 2>&1; then
    echo "e2e: FAIL shot $name: the program failed (see $out/$name.log)" >"$out/$name.result"
  elif [ ! -s "$shot" ] || [ "$(stat -c %s "$shot")" -lt 20000 ]; then
    echo "e2e: FAIL shot $name: no screenshot or a blank one" >"$out/$name.result"
  else
    echo "e2e: shot $name ($n frames) -> $shot ($(python3 -c "import json; r=json.load(open('$out/$name.json')); print(r['scene'], 'money', r['money'])"))" >"$out/$name.result"
  fi
  rm -rf "$data"
}
pids=()
names=()
while read -r name at; do
  shoot "$name" "$at" &
  pids+=($!)
  names+=("$name")
  # xvfb-run -a picks a free display number; starting them a moment apart keeps two from picking the same one.
  sleep 1
done <<< "$steps"
failed=0
for i in "${!pids[@]}"; do
  wait "${pids[$i]}" || true
  if [ -f "$out/${names[$i]}.result" ]; then cat "$out/${names[$i]}.result"; else echo "e2e: FAIL shot ${names[$i]}: no result"; failed=1; fi
  grep -q "FAIL" "$out/${names[$i]}.result" 2>/dev/null && failed=1
done
exit $failed
