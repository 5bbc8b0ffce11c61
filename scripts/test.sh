#!/usr/bin/env bash
# Builds everything, checks formatting, runs every test suite and plays the published build.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/install-deps.sh xvfb
dotnet build Brassholm.slnx -c Release
dotnet format Brassholm.slnx --verify-no-changes --no-restore
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Brassholm.slnx -c Release --no-build 2>&1 | tee "$log" || status=$?
# One closing line over all suites.
awk '/(Passed|Failed)! +- +Failed:/ { gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i + 1); if ($i == "Passed:") p += $(i + 1) } }
     END { printf "Tests: %d passed, %d failed\n", p, f }' "$log"
scripts/check-published.sh || status=$?
exit "$status"
