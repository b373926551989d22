#!/usr/bin/env bash
# Plays the single-player session of scripts/e2e/session.txt end to end: "MENU GAMER" -> "MAPAOOOO" -> walk to the
# bike -> get on -> ride to a work zone -> a delivery ridden into and paid -> a wheelie and a crash -> back to
# "MENU GAMER" -> "MAPAOOOO" again -> the workshop's bay, the bike painted -> the police station's forecourt, the
# arrest and the fine -> "MAPAOOOO" loaded again -> on foot to the park's shelter, a night's sleep, dawn -> "MENU GAMER".
# One headless run plays the whole session and writes the report whose figures are checked (scene names, money +100
# then -300, the paint stored, the sleep's log lines, no exception). A map-only run gives the map's update and memory figures. Beside them one
# windowed run under Xvfb plays the same session (same --fixed-dt, same --seed, a fresh data folder) and shoots every step on
# the way: the session's "SECONDS shot NAME" lines save NAME.png, and its last frame is 19-menu-no-fim.png. It
# draws every 4th frame (E2E_DRAW_EVERY) and every frame it shoots; the game itself runs every frame.
# Usage: scripts/e2e.sh [OUT_DIR] (default: artifacts/e2e). E2E_SHOTS=0 skips the screenshots; E2E_BUILD=0 uses the
# program already built in out/game (scripts/smoke.sh builds it once for every run).
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-artifacts/e2e}"
session=scripts/e2e/session.txt
dt=0.02
seed=2
mkdir -p "$out"
[ "${E2E_BUILD:-1}" = "0" ] || bash scripts/build-game.sh >/dev/null
bin=out/game/DuasRodas

# shellcheck source=scripts/xvfb.sh
source scripts/xvfb.sh

fresh() { DUASRODAS_DATA_DIR="$(mktemp -d)"; export DUASRODAS_DATA_DIR; }
cleanup() { rm -rf "${DUASRODAS_DATA_DIR:-/nonexistent}"; }
shots_pid=""
shots_data=""
stop() {
  [ -z "$shots_pid" ] || kill "$shots_pid" 2>/dev/null || true
  [ -z "$shots_pid" ] || wait "$shots_pid" 2>/dev/null || true
  cleanup
  [ -z "$shots_data" ] || rm -rf "$shots_data"
  xvfb_stop_all
}
trap stop EXIT

# The whole session, headless, with the figures checked at the end. Frames: the last input plus 4 s for the menu to load.
last=$(grep -Ev '^\s*(#|$)' "$session" | awk '{print $1}' | sort -g | tail -1)
frames=$(python3 -c "import math; print(math.ceil(($last + 4.0) / $dt))")

# The windowed run shoots every step: the session's shot lines, then its last frame. It starts first, beside the
# headless runs, since it takes longest.
shoot=0
final=19-menu-no-fim
mapfile -t shots < <(awk '!/^[[:space:]]*(#|$)/ && $2 == "shot" {print $3}' "$session")
shots+=("$final")
if [ "${E2E_SHOTS:-1}" = "1" ]; then
  if [ -n "${DISPLAY:-}" ]; then shoot=1
  elif command -v Xvfb >/dev/null; then
    xvfb_start display || { echo "e2e: FAIL no virtual display could be started"; exit 1; }
    shoot=1
  else
    echo "e2e: no display and no Xvfb: the screenshots are skipped (scripts/setup.sh installs xvfb)"
  fi
fi
if [ "$shoot" = "1" ]; then
  for name in "${shots[@]}"; do rm -f "$out/$name.png"; done
  shots_data=$(mktemp -d)
  DISPLAY=${display:-${DISPLAY:-}} DUASRODAS_DATA_DIR=$shots_data timeout -k 10 900 "$bin" --fixed-dt "$dt" --seed "$seed" \
    --frames "$frames" --input-script "$session" --shots "$out" --draw-every "${E2E_DRAW_EVERY:-4}" \
    --screenshot "$out/$final.png" --report "$out/shots.json" >"$out/shots.log" 2>&1 &
  shots_pid=$!
fi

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
maps = [l for l in loads if "'MAPAOOOO'" in l]
check(len(maps) == 3, f"the map should be loaded three times (the ride, the workshop and the police, after the arrest): {loads}")
money = r.get("money")
check(money == -200, f"money should be -R$ 200 (0 at the start + one delivery of 100 - the police's fine of 300), it is {money!r}")
check(r.get("exceptions") == 0, f"{r.get('exceptions')} exceptions were logged (see {out}/session.json)")
check(any(l == "comprou100" for l in log), "the wallet never logged the delivery's payment (\"comprou100\")")
check(any(l == "PINTOU A MOTO" for l in log), "the workshop never logged the paint (\"PINTOU A MOTO\")")
check(any(l == "comprou-300" for l in log), "the wallet never logged the police's fine (\"comprou-300\")")
check(any(l == "Personagem está dormindo... Zzzz" for l in log) and any(l == "Amanheceu!" for l in log), "the rider never slept until dawn")
prefs = r.get("prefs") or {}
check(prefs.get("money") == -200, f"the stored money should be -200, it is {prefs.get('money')!r}")
paint = [prefs.get(k) for k in ("Bike-Color-R", "Bike-Color-G", "Bike-Color-B")]
check(all(isinstance(c, (int, float)) for c in paint) and [round(c * 255) for c in paint] == [0xF4, 0xD3, 0x5E],
      f"the stored paint should be the yellow swatch's #F4D35E, it is {paint!r}")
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

[ "$shoot" = "1" ] || exit 0
echo "e2e: the whole session in a window, shooting ${#shots[@]} steps ($frames frames)"
status=0
wait "$shots_pid" || status=$?
shots_pid=""
if [ "$status" -ne 0 ]; then
  echo "e2e: FAIL the windowed run failed (see $out/shots.log)"; tail -20 "$out/shots.log"; exit 1
fi
python3 - "$out" "${shots[@]}" <<'PY'
import json, os, re, sys
out, names = sys.argv[1], sys.argv[2:]
r = json.load(open(f"{out}/shots.json"))
# "input script line N: shot NAME at T s in "SCENE"", one per shot taken.
taken = {m[1]: (m[2], m[3]) for m in re.finditer(r'shot (\S+) at ([0-9.]+) s in "([^"]*)"', open(f"{out}/shots.log", encoding="utf-8").read())}
fails = []
for name in names:
    path = f"{out}/{name}.png"
    size = os.path.getsize(path) if os.path.exists(path) else 0
    # A blank frame compresses to almost nothing; a drawn scene with its interface does not.
    if size < 20000:
        fails.append(f"shot {name}: no screenshot or a blank one ({size} bytes)")
        continue
    at, scene = taken.get(name, (None, r.get("scene")))
    print(f"e2e: shot {name} {f'at {at} s' if at else 'at the end'} -> {path} ({scene})")
# The shots show the checked session only if the windowed run played it the same way.
if r.get("scene") != "MENU GAMER" or r.get("money") != -200:
    fails.append(f"the windowed run ended in {r.get('scene')!r} with money {r.get('money')!r}, not in \"MENU GAMER\" with -200")
if r.get("exceptions") != 0:
    fails.append(f"the windowed run logged {r.get('exceptions')} exceptions (see {out}/shots.log)")
for f in fails: print("e2e: FAIL " + f)
sys.exit(1 if fails else 0)
PY
