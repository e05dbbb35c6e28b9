# Sourced by the checks: builds Ward in Release once and gives them `ward` (the built program),
# `field FILE PATH` (one value of a JSON report, PATH like "exceptions.count") and $OUT, the folder
# where each check keeps its logs, reports and pictures.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
command -v python3 >/dev/null || { echo "the checks read reports with python3, which is missing (apt-get install python3)"; exit 1; }
OUT=${TMPDIR:-/tmp}/ward-checks
mkdir -p "$OUT"
echo "building Ward (Release)…"
if ! dotnet build src/Ward.Desktop/Ward.Desktop.csproj -c Release -nologo -v q >"$OUT/build.log" 2>&1; then
  tail -5 "$OUT/build.log"; echo "the build failed (log: $OUT/build.log)"; exit 1
fi
WARD_DLL=$PWD/src/Ward.Desktop/bin/Release/net10.0/ward.dll
ward() { dotnet "$WARD_DLL" "$@"; }
field() {
  python3 - "$1" "$2" <<'PY'
import json, sys
value = json.load(open(sys.argv[1]))
for key in sys.argv[2].split("."):
    value = value.get(key) if isinstance(value, dict) else None
print(json.dumps(value) if not isinstance(value, str) else value)
PY
}
