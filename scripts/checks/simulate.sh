#!/usr/bin/env bash
# Twenty minutes of the shipped hospital, headless, with the autopilot, twice with seed 3:
# the tutorial completes, at least 25 patients pay, at least 2 rooms and 1 upgrade are bought, no
# exception and no broken rule, and the two reports agree (wall-clock and memory figures aside).
source "$(dirname "$0")/common.sh"
d=$OUT/simulate; rm -rf "$d"; mkdir -p "$d"
for run in 1 2; do
  ward simulate --minutes 20 --seed 3 --fresh --data-dir "$d/data$run" --report "$d/report$run.json" </dev/null >"$d/run$run.log" 2>&1 \
    || { tail -5 "$d/run$run.log"; echo "simulate failed (log: $d/run$run.log)"; exit 1; }
done
r=$d/report1.json
tutorial=$(field "$r" tutorialCompleted); paid=$(field "$r" patientsPaid); upgrades=$(field "$r" upgradesBought)
rooms=$(python3 -c 'import json,sys; print(len(json.load(open(sys.argv[1])).get("roomsUnlocked") or []))' "$r")
exceptions=$(field "$r" exceptions.count); violations=$(field "$r" invariantViolations.count)
differ=$(python3 - "$d/report1.json" "$d/report2.json" <<'PY'
import json, sys
wall = {"wallSeconds", "speedup", "processSeconds", "processSpeedup", "peakWorkingSetMB", "allocatedBytesPerFrame", "gcCollections"}
a, b = ({k: v for k, v in json.load(open(f)).items() if k not in wall} for f in sys.argv[1:])
print(",".join(sorted(k for k in a.keys() | b.keys() if a.get(k) != b.get(k))) or "none")
PY
)
echo "tutorial=$tutorial paid=$paid rooms=$rooms upgrades=$upgrades exceptions=$exceptions violations=$violations differing=$differ"
[[ $tutorial == true && ${paid:-0} -ge 25 && ${rooms:-0} -ge 2 && ${upgrades:-0} -ge 1 && $exceptions == 0 && $violations == 0 && $differ == none ]]
