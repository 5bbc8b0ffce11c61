#!/usr/bin/env bash
# Runs the authoring tools' static tile refresh over the sample scenes and writes what it stores (meshes, collision
# boxes, applied fields and links) into content/, changing only those fields. Without this script the same test only
# checks.
set -euo pipefail
cd "$(dirname "$0")/.."
BRASSHOLM_WRITE_SCENE_AUTOTILES=1 dotnet test tests/Game.Tests -c Release \
  --filter "FullyQualifiedName~SceneAutotileContentTests.A_sample_scene_document_holds_what_the_static_tile_refresh_stores"
git --no-pager diff --stat -- content
