#!/usr/bin/env bash
# Builds everything and runs every test suite (the desktop tests start the real window under Xvfb),
# then prints one summary line over all suites.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
export MESA_SHADER_CACHE_DIR="${TMPDIR:-/tmp}/ward-mesa-cache"
dotnet build Ward.sln -c Release -nologo -v q

log="$(mktemp "${TMPDIR:-/tmp}/ward-test.XXXXXX")"
trap 'rm -f "$log"' EXIT
set +e
dotnet test Ward.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# Each suite closes with "Passed!  - Failed: F, Passed: P, Skipped: S, Total: T, ..."; a suite
# without tests yet prints "No test is available" and counts as zero.
awk '
  /(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+, +Skipped: +[0-9]+/ {
    line = $0
    gsub(/[^0-9,]/, " ", line)
    split(line, n, ",")
    failed += n[1]; passed += n[2]; skipped += n[3]
  }
  END { printf "\nTests: %d passed, %d failed, %d skipped\n", passed, failed, skipped }
' "$log"
exit "$status"
