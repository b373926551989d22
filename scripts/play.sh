#!/usr/bin/env bash
# Sets up what the game needs on this machine, builds it and starts it.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1; then
  echo "DuasRodas needs the .NET 10 SDK (the 'dotnet' command). Install it, then run this again." >&2
  exit 1
fi
[ -f scripts/setup.sh ] && bash scripts/setup.sh
bash scripts/build-game.sh
exec out/game/DuasRodas "$@"
