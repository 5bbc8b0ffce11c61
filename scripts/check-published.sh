#!/usr/bin/env bash
# Publishes the desktop host as the players get it and plays every input script on it headless: each run must end
# well and print no warning or error line. Then two start-up failures, each of which must be one line and exit 1.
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
# Help that cannot be written, and a physics library that cannot be loaded: each one line on standard error, exit 1.
code=0
"$out/build/brassholm-desktop" --help >&- 2>"$out/help.log" || code=$?
if [ "$code" -ne 1 ] || [ "$(wc -l <"$out/help.log")" -ne 1 ]; then
  echo "published build: --help with standard output closed ended with exit $code and said:"
  cat "$out/help.log"
  status=1
fi
mkdir -p "$out/empty-lib"
: >"$out/empty-lib/libchipmunk.so.7"
code=0
LD_LIBRARY_PATH="$out/empty-lib" "$out/build/brassholm-desktop" --headless --frames 60 --data-dir "$out/no-physics" \
  >"$out/physics.log" 2>&1 || code=$?
if [ "$code" -ne 1 ] || [ "$(wc -l <"$out/physics.log")" -ne 1 ] || ! grep -q "install the Debian package libchipmunk7" "$out/physics.log"; then
  echo "published build: a physics library that cannot be loaded ended with exit $code and said:"
  cat "$out/physics.log"
  status=1
fi
# With every standard stream closed, the runtime's own files take the lowest numbers; a stream still closed when the
# host starts is held on the null device, so no log line lands in a file the game opens, and a standard error that
# cannot take a line gets none, so the run ends well with its log in the file.
mkdir -p "$out/closed"
code=0
"$out/build/brassholm-desktop" --headless --frames 60 --data-dir "$out/closed" <&- >&- 2>&- || code=$?
if [ "$code" -ne 0 ]; then
  echo "published build: with the standard streams closed, the run ended with exit $code; its log:"
  cat "$out/closed/brassholm.log"
  status=1
fi
if grep -l " info " "$out/closed"/* | grep -v "/brassholm.log$"; then
  echo "published build: with the standard streams closed, log lines went into the files above"
  status=1
fi
[ "$status" -eq 0 ] && echo "published build: every input script played; a closed standard output and a missing library each gave one line"
exit "$status"
