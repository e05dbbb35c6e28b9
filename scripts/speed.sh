#!/usr/bin/env bash
# The headless speed budgets in one run: builds Release, plays `ward simulate --minutes 30 --seed 5` from a fresh
# data folder and checks the whole process (start-up included) at >= 2500x real time, <= 64 bytes allocated per
# steady frame and a peak working set <= 150 MB. Prints one line of figures; exit 0 when every budget holds.
#   bash scripts/speed.sh [MINUTES]
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-30}
out=$(mktemp -d "${TMPDIR:-/tmp}/ward-speed.XXXXXX")
trap 'rm -rf "$out"' EXIT
dotnet build src/Ward.Desktop/Ward.Desktop.csproj -c Release -nologo -v q >"$out/build.log" 2>&1 || { tail -20 "$out/build.log"; echo "build failed"; exit 1; }
dotnet src/Ward.Desktop/bin/Release/net10.0/ward.dll simulate --minutes "$minutes" --seed 5 --fresh \
  --data-dir "$out/data" --report "$out/r.json" </dev/null >"$out/run.log" 2>&1 || { tail -5 "$out/run.log"; echo "simulate failed"; exit 1; }
python3 - "$out/r.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
sim = r["simulatedSeconds"]
loop = sim / r["wallSeconds"]
process = sim / r["processSeconds"]
alloc, ws = r["allocatedBytesPerFrame"], r["peakWorkingSetMB"]
print(f"loop speedup={loop:.0f}x process speedup={process:.0f}x (goal >= 2500) processSeconds={r['processSeconds']:.2f} "
      f"frameSeconds={r['frameSeconds']} allocatedBytesPerFrame={alloc} (goal <= 64) peakWorkingSetMB={ws} (goal <= 150)")
sys.exit(0 if process >= 2500 and alloc <= 64 and ws <= 150 else 1)
PY
