#!/usr/bin/env bash
# Tries packaged builds the way a player gets them. A Linux archive is unpacked into an empty folder
# outside the repository and run with no `dotnet` on the PATH, no .NET variables and a home of its
# own: `ward --version`, `ward validate` on its shipped scene, `ward simulate --minutes 2` and
# `ward --screenshot` under Xvfb. A Windows archive is checked for its files (exe, native libraries,
# content, licences). Prints one line per check and ends with "Package smoke: N passed, N failed".
#
#   bash scripts/smoke-package.sh dist/ward-VERSION-linux-x64.tar.gz [dist/ward-VERSION-win-x64.zip ...]
set -uo pipefail
(($# > 0)) || { echo "usage: bash scripts/smoke-package.sh ARCHIVE..." >&2; exit 2; }

passed=0 failed=0
check() { # check NAME COMMAND...: runs the command, prints ok or FAILED with the tail of its output
  local name=$1 out; shift
  if out=$("$@" 2>&1); then
    passed=$((passed + 1)); echo "  ok      $name"
  else
    failed=$((failed + 1)); echo "  FAILED  $name"; printf '%s\n' "$out" | tail -8 | sed 's/^/          /'
  fi
}

work=$(mktemp -d "${TMPDIR:-/tmp}/ward-smoke.XXXXXX")
trap 'rm -rf "$work"' EXIT

# A PATH holding every program of the current one except dotnet.
tools="$work/tools"; mkdir -p "$tools"
IFS=: read -ra dirs <<<"$PATH"
for dir in "${dirs[@]}"; do
  [[ -d $dir ]] || continue
  for f in "$dir"/*; do
    name=${f##*/}
    [[ $name == dotnet || -e $tools/$name || ! -x $f || -d $f ]] && continue
    ln -s "$f" "$tools/$name"
  done
done
player() { # runs a command as the player's shell would: no dotnet, no .NET variables, a home of its own
  env -i PATH="$tools" HOME="$work/home" TMPDIR="$work/tmp" LANG=C.UTF-8 "$@"
}
mkdir -p "$work/home" "$work/tmp"

linux_smoke() {
  local archive=$1 base folder version
  base=$(basename "$archive" .tar.gz)
  version=${base#ward-}; version=${version%-linux-x64}
  folder="$work/unpacked/$base"
  mkdir -p "$work/unpacked"
  echo "$base"
  check "unpacks into an empty folder" tar -C "$work/unpacked" -xzf "$archive"
  [[ -x $folder/ward ]] || { failed=$((failed + 1)); echo "  FAILED  no ward launcher in the archive"; return; }
  check "no dotnet on the PATH" player sh -c '! command -v dotnet'
  cd "$folder" || return
  check "ward --version says $version" sh -c '[ "$(env -i PATH="$1" HOME="$2" ./ward --version)" = "ward $3" ]' _ "$tools" "$work/home" "$version"
  check "ward validate on its shipped scene" player ./ward validate lib/content/scenes/hospital.scene.json
  check "ward simulate --minutes 2, no exception" player sh -c './ward simulate --minutes 2 --seed 3 --data-dir "$1/data-sim" --report "$1/report.json" </dev/null >"$1/sim.txt" && grep -q "^Exceptions: 0, invariant violations: 0" "$1/sim.txt"' _ "$work"
  check "ward --screenshot under Xvfb" player sh -c 'xvfb-run -a -s "-screen 0 1280x720x24" ./ward --screenshot "$1/shot.png" --frames 120 --autopilot --data-dir "$1/data-shot" </dev/null && [ "$(head -c 8 "$1/shot.png" | od -An -c | tr -d " ")" = "211PNG\r\n032\n" ]' _ "$work"
  check "the desktop entry and icon" test -s ward.desktop -a -s ward.png
  check "the licences" test -s licenses/raylib.txt -a -s licenses/DejaVu-fonts.txt -a -s licenses/Microsoft.NETCore.App.Runtime.linux-x64-LICENSE.TXT
  cd - >/dev/null || return
}

windows_check() {
  local archive=$1 base listing
  base=$(basename "$archive" .zip)
  echo "$base"
  listing=$(unzip -Z1 "$archive" 2>&1) || { failed=$((failed + 1)); echo "  FAILED  cannot list $archive: $listing"; return; }
  for file in ward.exe ward.dll raylib.dll e_sqlite3.dll coreclr.dll content/scenes/hospital.scene.json \
      content/fonts/DejaVuSans.ttf licenses/raylib.txt licenses/Microsoft.NETCore.App.Runtime.win-x64-LICENSE.TXT; do
    check "holds $file" grep -qxF "$base/$file" <<<"$listing"
  done
}

for archive in "$@"; do
  case $archive in
    *linux-x64.tar.gz) linux_smoke "$archive" ;;
    *win-x64.zip) windows_check "$archive" ;;
    *) echo "smoke-package: no check for $archive" >&2; failed=$((failed + 1)) ;;
  esac
done
echo "Package smoke: $passed passed, $failed failed"
((failed == 0))
