#!/usr/bin/env bash
# Paints the generated sprite sheets into content/resources/ with tools/ArtGen; commit what it writes. The content test
# PaintedArtContentTests fails while the committed files differ from what the generator paints.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project tools/ArtGen/ArtGen.csproj -c Release -- content/resources
git --no-pager diff --stat -- content/resources
