#!/usr/bin/env bash
# Measures this checkout and an earlier commit side by side, in alternating rounds, so that load from other programs
# falls on both alike, and prints min / median / max of each figure:
#   - ward simulate --minutes 30 --seed 5: the whole process's wall time (start-up included) and the frame loop's;
#   - the crowd benchmark (this build: `crowd 50 500 2000`; the earlier one: `probe 50 500`, where it has no `crowd`);
#   - ward --bench-render under Xvfb at 1280x720 and 1920x1080, and with 200 patients in view (the earlier build too
#     where it has --patients; this build also with --instanced where it has it).
#   bash bench/side-by-side.sh BASE_COMMIT [ROUNDS] [PARTS]
# PARTS is a comma list of sim, crowd, render (default all). The earlier commit is built in a temporary worktree.
set -euo pipefail
cd "$(dirname "$0")/.."
base=${1:?usage: bash bench/side-by-side.sh BASE_COMMIT [ROUNDS] [PARTS]}
rounds=${2:-3}
parts=${3:-sim,crowd,render}
work=$(mktemp -d "${TMPDIR:-/tmp}/ward-side.XXXXXX")
trap 'git worktree remove --force "$work/base" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
export MESA_SHADER_CACHE_DIR="${TMPDIR:-/tmp}/ward-mesa-cache"

echo "side by side: $(git log --oneline -1 HEAD | cut -c1-60) against $(git log --oneline -1 "$base" | cut -c1-60); $rounds rounds"
echo "load before: $(uptime | sed 's/.*load/load/')"
git worktree add --detach "$work/base" "$base" >/dev/null 2>&1
for tree in . "$work/base"; do
  (cd "$tree" && dotnet build Ward.sln -c Release -nologo -v q >"$work/build.log" 2>&1) || { tail -20 "$work/build.log"; echo "build failed in $tree"; exit 1; }
done
new_dll=src/Ward.Desktop/bin/Release/net10.0/ward.dll
old_dll=$work/base/src/Ward.Desktop/bin/Release/net10.0/ward.dll
results=$work/results.tsv
: >"$results"

record() { printf '%s\t%s\t%s\n' "$1" "$2" "$3" >>"$results"; }   # figure, build, value

simulate() { # build dll
  rm -rf "$work/data"
  local start end
  start=$(date +%s.%N)
  dotnet "$2" simulate --minutes 30 --seed 5 --fresh --data-dir "$work/data" --report "$work/r.json" </dev/null >/dev/null 2>&1
  end=$(date +%s.%N)
  python3 - "$work/r.json" "$1" "$start" "$end" >>"$results" <<'PY'
import json, sys
r = json.load(open(sys.argv[1])); build = sys.argv[2]; wall = float(sys.argv[4]) - float(sys.argv[3])
sim = r["simulatedSeconds"]
print(f"simulate: whole process speed-up (x, wall clock around the process)\t{build}\t{sim / wall:.0f}")
print(f"simulate: frame loop speed-up (x)\t{build}\t{sim / r['wallSeconds']:.0f}")
print(f"simulate: bytes per steady frame\t{build}\t{r['allocatedBytesPerFrame']}")
print(f"simulate: peak working set (MB)\t{build}\t{r['peakWorkingSetMB']}")
if "processSeconds" in r: print(f"simulate: processSeconds of the report (s)\t{build}\t{r['processSeconds']:.2f}")
PY
}

# Reads either build's crowd lines: `crowd patients=N us_per_frame=X bytes_per_frame=Y` or the earlier probe's
# `patients=N frame=X us ... bytes/frame=Y`.
crowd_figures() { # build
  python3 -c '
import re, sys
build, per = sys.argv[1], {}
for line in sys.stdin:
    m = re.match(r"(?:crowd )?patients=\s*(\d+) (?:us_per_frame=|frame=\s*)([\d.]+).*?bytes(?:_per_frame=|/frame=\s*)([\d.]+)", line)
    if not m: continue
    n, us, b = int(m[1]), float(m[2]), float(m[3])
    per[n] = us / n
    print(f"crowd: {n} patients, us per frame\t{build}\t{us}")
    print(f"crowd: {n} patients, bytes per frame\t{build}\t{b}")
for n in sorted(per):
    if n != 50 and 50 in per: print(f"crowd: cost per patient at {n} / at 50\t{build}\t{per[n] / per[50]:.2f}")
' "$1" >>"$results"
}

crowd() { # build
  if [[ $1 == new ]]; then
    dotnet run -c Release --no-build --project bench/Ward.Bench -- crowd 50 500 2000 2>/dev/null | crowd_figures new
  else
    (cd "$work/base" && dotnet run -c Release --no-build --project bench/Ward.Bench -- probe 50 500 --frames 2000 2>/dev/null) | crowd_figures base
  fi
}

render() { # build dll label args...
  local build=$1 dll=$2 label=$3; shift 3
  local size=1280x720
  [[ $* == *1920x1080* ]] && size=1920x1080
  rm -rf "$work/wdata"
  xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$dll" --bench-render --seconds 2 --data-dir "$work/wdata" "$@" </dev/null 2>/dev/null \
    | python3 -c '
import re, sys
build, label = sys.argv[1], sys.argv[2]
for line in sys.stdin:
    m = re.match(r"render fps=([\d.]+)(?: frame_ms=([\d.]+) floor_ms=([\d.]+) ratio_to_floor=([\d.]+))?", line)
    if not m: continue
    print(f"render {label}: fps\t{build}\t{m[1]}")
    if m[2]:
        print(f"render {label}: frame ms\t{build}\t{m[2]}")
        print(f"render {label}: floor ms\t{build}\t{m[3]}")
        print(f"render {label}: ratio to the floor\t{build}\t{m[4]}")
' "$build" "$label" >>"$results" || true
}

for ((round = 1; round <= rounds; round++)); do
  echo "round $round of $rounds ($(uptime | sed 's/.*load/load/'))"
  if [[ $parts == *sim* ]]; then
    simulate base "$old_dll"; simulate new "$new_dll"
  fi
  if [[ $parts == *crowd* ]]; then
    crowd base; crowd new
  fi
  if [[ $parts == *render* ]]; then
    render base "$old_dll" "1280x720"; render new "$new_dll" "1280x720"
    render base "$old_dll" "1920x1080" --size 1920x1080; render new "$new_dll" "1920x1080" --size 1920x1080
    if dotnet "$old_dll" --help 2>/dev/null | grep -q -- --patients; then
      render base "$old_dll" "1280x720, 200 patients" --patients 200
    fi
    render new "$new_dll" "1280x720, 200 patients" --patients 200
    # This build's earlier way of drawing the solid shapes (instances on the GPU), where it has it.
    if dotnet "$new_dll" --help 2>/dev/null | grep -q -- --instanced; then
      render new "$new_dll" "1280x720, 200 patients, --instanced" --patients 200 --instanced
    fi
  fi
done
echo "load after: $(uptime | sed 's/.*load/load/')"

python3 - "$results" <<'PY'
import statistics, sys
rows = [l.rstrip("\n").split("\t") for l in open(sys.argv[1]) if l.strip()]
figures = []
for f, _, _ in rows:
    if f not in figures: figures.append(f)
def cell(values):
    if not values: return "—"
    v = sorted(values)
    fmt = lambda x: f"{x:g}"
    return f"{fmt(v[0])} / {fmt(statistics.median(v))} / {fmt(v[-1])}"
print()
print("| figure | earlier build: min / median / max | this build: min / median / max |")
print("|---|---|---|")
for f in figures:
    base = [float(v) for g, b, v in rows if g == f and b == "base"]
    new = [float(v) for g, b, v in rows if g == f and b == "new"]
    print(f"| {f} | {cell(base)} | {cell(new)} |")
PY
