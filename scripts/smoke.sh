#!/usr/bin/env bash
# Runs every scene of the game in a real window under a virtual display for a few hundred frames, saves a screenshot
# of each, and fails when the program fails, a screenshot is missing or blank, or the run logged an exception.
# The game's own scenes (build indexes 0-2) run at 1280x720 and 1920x1080, the tool scenes at 1280x720. Interface
# faults (controls on top of each other, text out of its label, as the report's "uiFaults" lists them) are printed;
# SMOKE_STRICT_LAYOUT=1 makes them fail the run too. Runs go side by side (SMOKE_JOBS, default 4), each on its own
# virtual display. Then the scripted single-player session (scripts/e2e.sh) plays; SMOKE_E2E=0 skips it.
# Usage: scripts/smoke.sh [OUT_DIR] (default: artifacts/smoke).
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-artifacts/smoke}"
frames="${SMOKE_FRAMES:-240}"
jobs="${SMOKE_JOBS:-4}"
mkdir -p "$out"

bash scripts/build-game.sh >/dev/null
bin=out/game/DuasRodas

# The scene list, from the program itself: "0 Demo, 1 ..." in its error for an unknown scene.
list=$("$bin" --headless --scene "__list__" 2>&1 || true)
entries=$(echo "$list" | sed -n 's/.*the scenes are: //p' | tr ',' '\n' | sed 's/^ *//')
[ -n "$entries" ] || { echo "smoke: could not read the scene list: $list"; exit 1; }

# One scene at one size; prints one verdict line and exits non-zero on a failure.
one() {
  local scene="$1" size="$2" out="$3" frames="$4" bin="$5"
  local safe shot report bytes exceptions faults flist data
  safe=$(printf '%s' "$scene" | tr -c 'A-Za-z0-9_-' '_')-$size
  shot="$out/$safe.png"
  report="$out/$safe.json"
  rm -f "$shot" "$report"
  data=$(mktemp -d)
  trap 'rm -rf "$data"' RETURN
  local cmd=("$bin" --scene "$scene" --size "$size" --frames "$frames" --fixed-dt 0.0166667 --screenshot "$shot" --report "$report")
  if [ -n "${DISPLAY:-}" ]; then DUASRODAS_DATA_DIR="$data" "${cmd[@]}" >"$out/$safe.log" 2>&1 || { echo "smoke: FAIL $scene at $size: the program failed (see $out/$safe.log)"; tail -20 "$out/$safe.log"; return 1; }
  else DUASRODAS_DATA_DIR="$data" xvfb-run -a -s "-screen 0 1920x1080x24" "${cmd[@]}" >"$out/$safe.log" 2>&1 || { echo "smoke: FAIL $scene at $size: the program failed (see $out/$safe.log)"; tail -20 "$out/$safe.log"; return 1; }
  fi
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
export -f one

runs=()
while IFS= read -r entry; do
  [ -n "$entry" ] || continue
  index=${entry%% *}
  scene=${entry#* }
  runs+=("$scene|1280x720")
  if [ "$index" -le 2 ]; then runs+=("$scene|1920x1080"); fi
done <<< "$entries"

echo "smoke: ${#runs[@]} runs of $frames frames, $jobs at a time"
failed=0
printf '%s\n' "${runs[@]}" | xargs -P "$jobs" -I{} bash -c 'r="{}"; one "${r%%|*}" "${r##*|}" "$0" "$1" "$2"' "$out" "$frames" "$bin" || failed=1

if [ "${SMOKE_E2E:-1}" = "1" ]; then
  bash scripts/e2e.sh "$out/e2e" || failed=1
fi
exit $failed
