#!/usr/bin/env bash
# Mutation testing, a developer tool (not part of scripts/test.sh or CI): Stryker.NET changes one
# thing in the code at a time, reruns the tests that reach it and records whether they noticed.
#
#   bash scripts/mutation.sh [Ward.Game|Ward.Engine] [FOLDER]
#
# Mutates src/PROJECT (default Ward.Game), or only src/PROJECT/FOLDER, against tests/PROJECT.Tests,
# then prints detected / survived / not reached / score per folder. The HTML report lands in
# out/mutation/PROJECT[-FOLDER]/reports/mutation-report.html. WARD_MUTATION_CONCURRENCY (default 4)
# bounds the parallel test runs; extra Stryker options may follow after `--`.
set -euo pipefail
cd "$(dirname "$0")/.."

project="${1:-Ward.Game}"
folder="${2:-}"
shift $(($# > 2 ? 2 : $#)) || true
[[ "${1:-}" == "--" ]] && shift
case "$project" in
  Ward.Game|Ward.Engine) ;;
  *) echo "mutation.sh: unknown project '$project' (Ward.Game or Ward.Engine)" >&2; exit 2 ;;
esac
if [[ -n "$folder" && ! -d "src/$project/$folder" ]]; then
  echo "mutation.sh: no folder src/$project/$folder" >&2; exit 2
fi

dotnet tool restore >/dev/null
out="$PWD/out/mutation/$project${folder:+-${folder//\//-}}"
rm -rf "$out"
mkdir -p "$out"

mutate=()
if [[ -n "$folder" ]]; then mutate=(--mutate "**/$folder/**/*.cs"); fi

# Stryker runs from the test project's folder; the desktop tests are left out (they need a display).
(
  cd "tests/$project.Tests"
  dotnet dotnet-stryker \
    --project "$project.csproj" \
    --configuration Release \
    --concurrency "${WARD_MUTATION_CONCURRENCY:-4}" \
    --reporter html --reporter json --reporter progress \
    --skip-version-check \
    --output "$out" \
    "${mutate[@]}" "$@"
)

report="$out/reports/mutation-report.json"
[[ -f "$report" ]] || { echo "mutation.sh: no report at $report" >&2; exit 1; }

# Score = detected / (detected + survived + not reached); a timeout counts as detected, changes that
# do not compile or that Stryker ignores count nowhere.
jq -r --arg src "src/$project/" '
  [ .files | to_entries[] | (.key | sub(".*" + $src; "") | split("/") | if length > 1 then .[0] else "." end) as $dir
    | .value.mutants[] | {dir: $dir, status} ]
  | group_by(.dir)[]
  | { dir: .[0].dir,
      detected: map(select(.status == "Killed" or .status == "Timeout")) | length,
      survived: map(select(.status == "Survived")) | length,
      unreached: map(select(.status == "NoCoverage")) | length }
  | [.dir, .detected, .survived, .unreached,
     (if (.detected + .survived + .unreached) == 0 then "-"
      else ((.detected * 1000 / (.detected + .survived + .unreached) | floor) / 10 | tostring) + " %" end)]
  | @tsv' "$report" |
  awk -F'\t' 'BEGIN { printf "%-14s %9s %9s %12s %8s\n", "folder", "detected", "survived", "not reached", "score" }
              { printf "%-14s %9s %9s %12s %8s\n", $1, $2, $3, $4, $5 }'
echo "HTML report: $out/reports/mutation-report.html"
