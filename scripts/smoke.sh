#!/usr/bin/env bash
# Runs every scene of the game in a real window under a virtual display for a few hundred frames, saves a screenshot
# of each, and fails when the program fails, a screenshot is missing or blank, or the run logged an exception.
# Every scene runs at 1280x720, and the city "MAPAOOOO", the scene with the most interface over the most world, at
# 1920x1080 too, to show the interface scaling. Interface faults (controls on top of each other, text out of its
# label, as the report's "uiFaults" lists them) are printed; SMOKE_STRICT_LAYOUT=1 makes them fail the run too. Runs
# go side by side (SMOKE_JOBS workers, default 4), each worker on a virtual display of its own that Xvfb numbers
# itself. A run draws every 4th frame (SMOKE_DRAW_EVERY) and its last: the game runs every frame, and the checks read
# the last picture, the report and the log. Beside them the scripted single-player session (scripts/e2e.sh) plays;
# SMOKE_E2E=0 skips it.
# Usage: scripts/smoke.sh [OUT_DIR] (default: artifacts/smoke).
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-artifacts/smoke}"
frames="${SMOKE_FRAMES:-240}"
jobs="${SMOKE_JOBS:-4}"
draw="${SMOKE_DRAW_EVERY:-4}"
mkdir -p "$out"

bash scripts/build-game.sh >/dev/null
bin=out/game/DuasRodas
# shellcheck source=scripts/xvfb.sh
source scripts/xvfb.sh
workers=()
e2e=""
stop() {
  local pid
  for pid in "${workers[@]}" $e2e; do kill "$pid" 2>/dev/null || true; done
  xvfb_stop_all
}
trap stop EXIT
# Side by side, the drawing threads of every run would share the processors several times over: each run gets its
# share.
LP_NUM_THREADS=${LP_NUM_THREADS:-$(( $(nproc) / (jobs + 1) > 0 ? $(nproc) / (jobs + 1) : 1 ))}
export LP_NUM_THREADS
# The lobby scene asks the local network for room services; a check sends nothing beyond this machine.
export DUASRODAS_NO_LAN=1

# The scene list, from the program itself: "0 Demo, 1 ..." in its error for an unknown scene.
list=$("$bin" --headless --scene "__list__" 2>&1 || true)
entries=$(echo "$list" | sed -n 's/.*the scenes are: //p' | tr ',' '\n' | sed 's/^ *//')
[ -n "$entries" ] || { echo "smoke: could not read the scene list: $list"; exit 1; }

# One scene at one size; prints one verdict line and exits non-zero on a failure.
one() {
  local scene="$1" size="$2" out="$3" frames="$4" bin="$5" draw="$6"
  local safe shot report bytes exceptions faults flist data
  safe=$(printf '%s' "$scene" | tr -c 'A-Za-z0-9_-' '_')-$size
  shot="$out/$safe.png"
  report="$out/$safe.json"
  rm -f "$shot" "$report"
  data=$(mktemp -d)
  trap 'rm -rf "$data"; trap - RETURN' RETURN
  local cmd=("$bin" --scene "$scene" --size "$size" --frames "$frames" --draw-every "$draw" --fixed-dt 0.0166667 --screenshot "$shot" --report "$report")
  # A run that hangs is stopped: 240 frames take seconds.
  DUASRODAS_DATA_DIR="$data" timeout -k 10 300 "${cmd[@]}" >"$out/$safe.log" 2>&1 || { echo "smoke: FAIL $scene at $size: the program failed (see $out/$safe.log)"; tail -20 "$out/$safe.log"; return 1; }
  if [ ! -s "$shot" ]; then echo "smoke: FAIL $scene at $size: no screenshot"; return 1; fi
  # A blank frame compresses to almost nothing; a drawn scene with its interface does not.
  bytes=$(stat -c %s "$shot")
  if [ "$bytes" -lt 20000 ]; then echo "smoke: FAIL $scene at $size: the screenshot looks blank ($bytes bytes)"; return 1; fi
  exceptions=$(sed -n 's/.*"exceptions": \([0-9]*\).*/\1/p' "$report")
  if [ "${exceptions:-x}" != "0" ]; then echo "smoke: FAIL $scene at $size: $exceptions exceptions (see $report)"; return 1; fi
  flist=$(tr -d '\n' < "$report" | sed -n 's/.*"uiFaults": \[\([^]]*\)\].*/\1/p' | sed 's/", *"/"\n"/g' | grep '"' || true)
  faults=$(printf '%s' "$flist" | grep -c '"' || true)
  if [ "$faults" -gt 0 ]; then
    echo "smoke: layout of $scene at $size: $faults interface faults"
    printf '%s\n' "$flist" | sed 's/^ */smoke:   /'
    if [ "${SMOKE_STRICT_LAYOUT:-0}" = "1" ]; then return 1; fi
  fi
  echo "smoke: ok $scene at $size -> $shot ($bytes bytes)"
}

runs=()
while IFS= read -r entry; do
  [ -n "$entry" ] || continue
  scene=${entry#* }
  runs+=("$scene|1280x720")
  if [ "$scene" = "MAPAOOOO" ]; then runs+=("$scene|1920x1080"); fi
done <<< "$entries"
[ "${#runs[@]}" -lt "$jobs" ] && jobs=${#runs[@]}

# The session plays beside the scenes, as one more job; its lines are printed at the end.
if [ "${SMOKE_E2E:-1}" = "1" ]; then
  E2E_BUILD=0 E2E_DRAW_EVERY=$draw bash scripts/e2e.sh "$out/e2e" >"$out/e2e.out" 2>&1 &
  e2e=$!
fi

if [ -z "${DISPLAY:-}" ] && ! command -v Xvfb >/dev/null; then
  echo "smoke: FAIL no display and no Xvfb (scripts/setup.sh installs xvfb)"; exit 1
fi
echo "smoke: ${#runs[@]} runs of $frames frames, $jobs at a time"
# Worker w takes runs w, w + jobs, w + 2 jobs, ... one after another on its own display.
for ((w = 0; w < jobs; w++)); do
  display=${DISPLAY:-}
  if [ -z "$display" ]; then xvfb_start display || { echo "smoke: FAIL no virtual display could be started"; exit 1; }; fi
  (
    status=0
    for ((i = w; i < ${#runs[@]}; i += jobs)); do
      r=${runs[$i]}
      DISPLAY=$display one "${r%%|*}" "${r##*|}" "$out" "$frames" "$bin" "$draw" || status=1
    done
    exit $status
  ) &
  workers+=($!)
done
failed=0
for pid in "${workers[@]}"; do wait "$pid" || failed=1; done
workers=()

if [ -n "$e2e" ]; then
  wait "$e2e" || failed=1
  e2e=""
  cat "$out/e2e.out"
fi
exit $failed
