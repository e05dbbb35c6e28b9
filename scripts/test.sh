#!/usr/bin/env bash
# Builds everything and runs every test suite (the desktop tests start the real window under Xvfb),
# then packages the Linux and Windows builds and tries them as a player gets them
# (scripts/smoke-package.sh; WARD_PACKAGE_SMOKE=false skips it), and prints one summary line over all.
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
if [[ ${WARD_PACKAGE_SMOKE:-true} != false ]]; then
  echo; echo "Packaging and trying the packaged builds"
  version=$(dotnet msbuild src/Ward.Desktop/Ward.Desktop.csproj -nologo -getProperty:Version)
  if bash scripts/package.sh linux-x64 && bash scripts/package.sh win-x64; then
    bash scripts/smoke-package.sh "dist/ward-$version-linux-x64.tar.gz" "dist/ward-$version-win-x64.zip" 2>&1 | tee -a "$log"
    smoke=${PIPESTATUS[0]}
  else
    echo "Package smoke: 0 passed, 1 failed (packaging failed)" | tee -a "$log"
    smoke=1
  fi
  ((smoke == 0)) || status=1
fi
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
  /^Package smoke: [0-9]+ passed, [0-9]+ failed/ { passed += $3; failed += $5 }
  END { printf "\nTests: %d passed, %d failed, %d skipped\n", passed, failed, skipped }
' "$log"
exit "$status"
