#!/usr/bin/env bash
# Synthesizes the sound effects and music loops into content/resources/ with tools/SoundGen; commit what it writes. The
# content test GeneratedSoundContentTests fails while the committed files differ from what the generator makes.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project tools/SoundGen/SoundGen.csproj -c Release -- content/resources
git --no-pager diff --stat -- content/resources/Sounds
