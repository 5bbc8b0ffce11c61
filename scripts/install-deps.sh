#!/usr/bin/env bash
# Installs the Debian packages the game and its tests load at run time; safe to run again.
set -euo pipefail
packages=(libchipmunk7 libsdl2-2.0-0 libsdl2-ttf-2.0-0 fonts-dejavu-core "$@")
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
sudo=""
[ "$(id -u)" -eq 0 ] || sudo="sudo"
$sudo apt-get update -qq
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}"
