#!/usr/bin/env bash
# Builds and runs the game on its sample world; extra arguments go to the game (for example --headless --frames 300).
# When no file the build reads changed since the last build through this script, the game starts at once (folders
# are not compared: the build's own obj/ folders make theirs newer).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/install-deps.sh
out=src/Desktop/bin/Release/net10.0
stamp="$out/.built-by-play"
if [ ! -f "$out/brassholm-desktop.dll" ] || [ ! -f "$stamp" ] \
  || [ -n "$(find src content Directory.Build.props global.json BannedSymbols.txt Brassholm.slnx \
    \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit)" ]; then
  # The stamp is taken before the build, so a change made while it runs is seen next time.
  mkdir -p "$out"
  touch "$stamp.next"
  dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet
  mv "$stamp.next" "$stamp"
fi
exec dotnet "$out/brassholm-desktop.dll" "$@"
