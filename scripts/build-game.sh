#!/usr/bin/env bash
# Builds the game program into out/game/DuasRodas, compiled ahead of time for this machine's processor
# (ReadyToRun), so that the first frames of the menu and the map do not wait for the just-in-time compiler.
# On a processor with no such target it falls back to a plain build of the same program.
# Builds only when a source file (or this script) changed, came or went since the last build; --force builds anyway.
set -euo pipefail
cd "$(dirname "$0")/.."
mkdir -p out

# The stamp holds the list of sources it was built from and is taken before the build starts, so that a source
# saved during a build is built next time.
stamp=out/game/.built
inputs=(src Directory.Build.props BannedSymbols.txt .editorconfig scripts/build-game.sh)
sources() { find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -type f "$@" -print 2>/dev/null; }
listing=$(sources | LC_ALL=C sort | md5sum)
if [ "${1:-}" != "--force" ] && [ -x out/game/DuasRodas ] && [ "$(cat "$stamp" 2>/dev/null)" = "$listing" ] &&
    [ -z "$(sources -newer "$stamp" | head -1)" ]; then
  exit 0
fi
rm -f "$stamp"
echo "$listing" >out/.build-started

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
if [ -n "$rid" ] && dotnet publish src/DuasRodas.Desktop -c Release -r "$rid" --self-contained false \
    -p:PublishReadyToRun=true -o out/game -nologo -v q >out/build-game.log 2>&1; then
  mv out/.build-started "$stamp"
  exit 0
fi
[ -n "$rid" ] && { echo "build-game: the ahead-of-time build failed (out/build-game.log); building the plain program" >&2; tail -5 out/build-game.log >&2; }
dotnet publish src/DuasRodas.Desktop -c Release -o out/game -nologo -v q
mv out/.build-started "$stamp"
