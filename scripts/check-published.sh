#!/usr/bin/env bash
# Publishes the desktop host as the players get it and plays every input script on it headless: each run must end
# well and print no warning or error line.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/install-deps.sh clang
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet publish src/Desktop/Desktop.csproj -c Release -r linux-x64 -o "$out/build" -v quiet -nologo
status=0
for script in scripts/input/*.json; do
  data=$(mktemp -d -p "$out")
  log="$out/run.log"
  # Long enough for the script's last event and a while after it, and never under 1500 frames.
  last=$(grep -o '"frame": *[0-9]*' "$script" | grep -o '[0-9]*$' | sort -n | tail -1 || true)
  frames=$(( ${last:-0} + 600 > 1500 ? ${last:-0} + 600 : 1500 ))
  if ! "$out/build/brassholm-desktop" --headless --frames "$frames" --data-dir "$data" --input "$script" >"$log" 2>&1; then
    echo "published build: $script ended with a failure"
    status=1
  fi
  # The physics library's two start-up banner lines are its own.
  if grep -v " info " "$log" | grep -v -e "Initializing cpSpace" -e "Compile with -DNDEBUG"; then
    echo "published build: $script printed the lines above"
    status=1
  fi
done
[ "$status" -eq 0 ] && echo "published build: every input script played"
exit "$status"
