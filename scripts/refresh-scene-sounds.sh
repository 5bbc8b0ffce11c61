#!/usr/bin/env bash
# Runs the authoring tools' sound refresh over the sample scenes and writes what it stores (clip stores, ambience
# clips, music flags) into content/scenes/, changing only those fields. Without this script the same test only checks.
set -euo pipefail
cd "$(dirname "$0")/.."
BRASSHOLM_WRITE_SCENE_SOUNDS=1 dotnet test tests/Game.Tests -c Release \
  --filter "FullyQualifiedName~SceneSoundsContentTests.A_sample_scene_document_holds_what_the_sound_refresh_stores"
git --no-pager diff --stat -- content/scenes
