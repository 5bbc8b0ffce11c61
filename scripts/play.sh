#!/usr/bin/env bash
# Builds and runs the game on its sample world; extra arguments go to the game (for example --headless --frames 300).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/install-deps.sh
dotnet run --project src/Desktop/Desktop.csproj -c Release -- "$@"
