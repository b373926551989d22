#!/usr/bin/env bash
# Runs every scene of the game in a real window under a virtual display for a few hundred frames, saves a
# screenshot of each, and fails when the program fails, a screenshot is missing or blank, or the run logged an
# exception. Usage: scripts/smoke.sh [OUT_DIR] (default: artifacts/smoke).
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-artifacts/smoke}"
frames="${SMOKE_FRAMES:-240}"
mkdir -p "$out"
export DUASRODAS_DATA_DIR="$(mktemp -d)"
trap 'rm -rf "$DUASRODAS_DATA_DIR"' EXIT

dotnet build src/DuasRodas.Desktop -c Release -v q -nologo >/dev/null
bin=src/DuasRodas.Desktop/bin/Release/net10.0/DuasRodas

run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"
  else xvfb-run -a -s "-screen 0 1280x720x24" "$@"
  fi
}

# The scene list, from the program itself: "0 Demo, 1 ..." in its error for an unknown scene.
list=$("$bin" --headless --scene "__list__" 2>&1 || true)
names=$(echo "$list" | sed -n 's/.*the scenes are: //p' | tr ',' '\n' | sed 's/^ *[0-9]* //')
[ -n "$names" ] || { echo "smoke: could not read the scene list: $list"; exit 1; }

failed=0
while IFS= read -r scene; do
  [ -n "$scene" ] || continue
  safe=$(printf '%s' "$scene" | tr -c 'A-Za-z0-9_-' '_')
  shot="$out/$safe.png"
  report="$out/$safe.json"
  rm -f "$shot" "$report"
  echo "smoke: $scene ($frames frames)"
  if ! run "$bin" --scene "$scene" --frames "$frames" --fixed-dt 0.0166667 --screenshot "$shot" --report "$report" \
      >"$out/$safe.log" 2>&1; then
    echo "smoke: FAIL $scene: the program failed (see $out/$safe.log)"; tail -20 "$out/$safe.log"; failed=1; continue
  fi
  if [ ! -s "$shot" ]; then echo "smoke: FAIL $scene: no screenshot"; failed=1; continue; fi
  # A blank frame compresses to almost nothing; a drawn scene with its interface does not.
  size=$(stat -c %s "$shot")
  if [ "$size" -lt 20000 ]; then echo "smoke: FAIL $scene: the screenshot looks blank ($size bytes)"; failed=1; continue; fi
  exceptions=$(sed -n 's/.*"exceptions": \([0-9]*\).*/\1/p' "$report")
  if [ "${exceptions:-x}" != "0" ]; then echo "smoke: FAIL $scene: $exceptions exceptions (see $report)"; failed=1; continue; fi
  echo "smoke: ok $scene -> $shot ($size bytes)"
done <<< "$names"

exit $failed
