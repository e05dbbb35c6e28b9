#!/usr/bin/env bash
# The real window under Xvfb: 600 frames of the autopilot playing, the last saved as a PNG, which
# must show a real frame (at least 640 px wide, many colours, no colour covering most of it).
source "$(dirname "$0")/common.sh"
command -v xvfb-run >/dev/null || { echo "xvfb-run is missing: bash scripts/setup.sh installs it"; exit 1; }
d=$OUT/screenshot; rm -rf "$d"; mkdir -p "$d"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$WARD_DLL" --screenshot "$d/shot.png" --frames 600 --autopilot --data-dir "$d/data" --reset \
  </dev/null >"$d/run.log" 2>&1 || { tail -5 "$d/run.log"; echo "the screenshot run failed (log: $d/run.log)"; exit 1; }
[[ -s $d/shot.png ]] || { echo "no PNG was written"; exit 1; }
echo "screenshot: $d/shot.png"
python3 "$(dirname "$0")/pngjudge.py" "$d/shot.png"
