#!/usr/bin/env bash
# Installs what a fresh machine lacks (scripts/setup.sh), runs every test of the solution, then the window smoke test under Xvfb (every scene, then the scripted session).
set -uo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1; then
  echo "DuasRodas needs the .NET 10 SDK (the 'dotnet' command). Install it, then run this again." >&2
  exit 1
fi
# The window smoke needs the virtual display and the window's libraries: install what this machine lacks.
bash scripts/setup.sh || exit 1

log=$(mktemp)
trap 'rm -f "$log"' EXIT

dotnet build DuasRodas.slnx -c Release -nologo -v q || exit 1
dotnet test DuasRodas.slnx -c Release --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# One closing line for the whole suite, summed over the test projects.
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')

if [ "$status" -eq 0 ] && [ -f scripts/smoke.sh ]; then
  if bash scripts/smoke.sh; then
    passed=$((passed + 1))
  else
    failed=$((failed + 1))
    status=1
  fi
fi

echo "tests: $passed passed, $failed failed"
exit "$status"
