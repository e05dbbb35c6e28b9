#!/usr/bin/env bash
# Installs the system packages Ward needs (window, GL, audio, Xvfb for tests) and restores NuGet packages.
set -euo pipefail
cd "$(dirname "$0")/.."
need=(xvfb xauth xdotool zip unzip libgl1 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libasound2 fonts-dejavu-core)
missing=()
for p in "${need[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if ((${#missing[@]})); then
  SUDO=""; [[ $(id -u) -ne 0 ]] && SUDO=sudo
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi
dotnet restore Ward.sln -v q
