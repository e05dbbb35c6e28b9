#!/usr/bin/env bash
# Installs what Ward needs and starts the game in a window.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet run --project src/Ward.Desktop -c Release -- "$@"
