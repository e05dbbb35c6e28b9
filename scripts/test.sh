#!/usr/bin/env bash
# Builds everything and runs every test suite (the desktop tests start the real window under Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
export MESA_SHADER_CACHE_DIR="${TMPDIR:-/tmp}/ward-mesa-cache"
dotnet build Ward.sln -c Release -nologo -v q
dotnet test Ward.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal"
