#!/usr/bin/env bash
# Installs what a fresh Debian machine needs to build, play and test DuasRodas: the window's OpenGL and X
# libraries, a font with every Portuguese accent, and a virtual display for headless checks. Safe to run again.
set -euo pipefail

packages=(
  libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2   # window, OpenGL, sound (raylib/GLFW)
  libgl1-mesa-dri                                                     # software OpenGL when there is no GPU
  fonts-dejavu-core                                                   # the interface font (ç ã õ á é í ó ú â ê ô à —)
  xvfb xauth                                                          # a virtual display for smoke tests and CI
  python3 time                                                        # the end-to-end check reads its report and memory
  redis-server                                                        # the directory of a cluster of room-service nodes (tests start their own)
  iproute2                                                            # network namespaces of the local-network discovery test
)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -eq 0 ]; then
  echo "setup: everything is installed"
  exit 0
fi

sudo=""
if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
echo "setup: installing ${missing[*]}"
$sudo apt-get update -qq
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}"
