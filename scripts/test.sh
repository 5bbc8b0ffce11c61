#!/usr/bin/env bash
# Builds everything, checks formatting and runs every test suite.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/install-deps.sh xvfb
dotnet build Brassholm.slnx -c Release
dotnet format Brassholm.slnx --verify-no-changes --no-restore
dotnet test Brassholm.slnx -c Release --no-build
