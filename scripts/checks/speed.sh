#!/usr/bin/env bash
# Thirty simulated minutes of the shipped hospital (seed 5): the whole process at least 2500 times
# faster than real time, at most 64 bytes allocated per steady frame, a peak working set of at most 150 MB.
source "$(dirname "$0")/common.sh"
d=$OUT/speed; rm -rf "$d"; mkdir -p "$d"
ward simulate --minutes 30 --seed 5 --fresh --data-dir "$d/data" --report "$d/report.json" </dev/null >"$d/run.log" 2>&1 \
  || { tail -5 "$d/run.log"; echo "simulate failed (log: $d/run.log)"; exit 1; }
python3 - "$d/report.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
simulated = r.get("simulatedSeconds") or 0
loop = simulated / (r.get("wallSeconds") or float("inf"))
process = simulated / r["processSeconds"] if r.get("processSeconds") else None
allocated, peak = r.get("allocatedBytesPerFrame"), r.get("peakWorkingSetMB")
shown = f"{process:.0f}x" if process else "n/a (the report has no processSeconds)"
print(f"loop speed-up {loop:.0f}x, process speed-up {shown} (goal >= 2500x), "
      f"{allocated} bytes per steady frame (goal <= 64), peak working set {peak} MB (goal <= 150)")
ok = process is not None and process >= 2500 and allocated is not None and allocated <= 64 and peak is not None and peak <= 150
sys.exit(0 if ok else 1)
PY
