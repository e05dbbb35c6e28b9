#!/usr/bin/env bash
# Builds Ward for players: a self-contained, trimmed build per platform (no .NET needed on the
# player's machine) with the content folder, the licences of everything shipped and an icon, packed
# into dist/ as ward-VERSION-PLATFORM.tar.gz (Linux, macOS) or .zip (Windows).
#
#   bash scripts/package.sh [linux-x64|win-x64|osx-arm64|all]    (linux-x64 when none is given)
#   WARD_TRIM=false bash scripts/package.sh linux-x64             the same without trimming, to compare
#
# Prints each archive's path and size.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

usage() { echo "usage: bash scripts/package.sh [linux-x64|win-x64|osx-arm64|all]" >&2; exit 2; }
(($# <= 1)) || usage
case "${1:-linux-x64}" in
  linux-x64|win-x64|osx-arm64) platforms=("${1:-linux-x64}") ;;
  all) platforms=(linux-x64 win-x64 osx-arm64) ;;
  *) usage ;;
esac
trim=${WARD_TRIM:-true}
[[ $trim == true || $trim == false ]] || { echo "package: WARD_TRIM must be true or false, not '$trim'" >&2; exit 2; }

version=$(dotnet msbuild src/Ward.Desktop/Ward.Desktop.csproj -nologo -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "package: no version in Directory.Build.props (got '$version')" >&2; exit 1; }
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
mkdir -p dist

# Copies the licence files of every package named in the build's ward.deps.json into $2, as
# listed in packaging/licenses.tsv; a shipped package without a line there stops the packaging.
collect_licences() {
  local deps=$1 dest=$2 id version pattern files found file source
  mkdir -p "$dest"
  cp content/fonts/LICENSE-DejaVu.txt "$dest/DejaVu-fonts.txt"
  while IFS=/ read -r id version; do
    found=false
    while IFS=$'\t' read -r pattern files; do
      [[ -z $pattern || $pattern == \#* ]] && continue
      # shellcheck disable=SC2053 # the first column is a pattern
      [[ $id == $pattern ]] || continue
      found=true
      for file in $files; do
        if [[ $file == nuget:* ]]; then
          local folder=${id#runtimepack.}
          source="$packages/${folder,,}/$version/${file#nuget:}"
          cp "$source" "$dest/$folder-$(basename "$source")" \
            || { echo "package: no licence file $source in the NuGet package $id $version" >&2; return 1; }
        else
          cp "$file" "$dest/" || { echo "package: no licence file $file in the repository" >&2; return 1; }
        fi
      done
      break
    done < packaging/licenses.tsv
    $found || { echo "package: $id $version is shipped but packaging/licenses.tsv names no licence for it" >&2; return 1; }
  done < <(grep -B1 -E '"type": "(package|runtimepack)"' "$deps" | grep -oE '^ {4}"[^"]+/[^"]+"' | tr -d ' "' | sort -u)
}

# Publishes into $2 for platform $1.
publish() {
  local rid=$1 out=$2 log
  log=$(mktemp "${TMPDIR:-/tmp}/ward-package.XXXXXX")
  if ! dotnet publish src/Ward.Desktop/Ward.Desktop.csproj -c Release -r "$rid" --self-contained \
      -p:PublishTrimmed="$trim" -o "$out" -nologo -v q >"$log" 2>&1; then
    tail -20 "$log" >&2
    echo "package: publishing for $rid failed (log: $log)" >&2
    return 1
  fi
  rm -f "$log" "$out"/*.pdb
  [[ -d $out/content/scenes ]] || { echo "package: the $rid build has no content folder" >&2; return 1; }
}

readme() {
  local platform=$1 start=$2
  cat <<EOF
Ward $version ($platform)

A hospital to run with one thumb, or with mouse and keyboard, or with a game controller.

Start: $start
Everything Ward needs is in this folder; no .NET installation is used.
Progress and settings are kept in the data folder (ward --help says where; --data-dir DIR chooses
another). ward --help lists the commands: simulate, validate, --screenshot, --version.

The licences of the libraries and fonts shipped with Ward are in licenses/.
EOF
}

for rid in "${platforms[@]}"; do
  name="ward-$version-$rid"
  stage=$(mktemp -d "${TMPDIR:-/tmp}/ward-stage.XXXXXX")
  top="$stage/$name"
  echo "package: $name (trimmed: $trim)"
  case $rid in
    linux-x64)
      # ward (the launcher) and ward.desktop at the top; the program in lib/.
      publish "$rid" "$top/lib"
      install -m 755 packaging/linux/ward "$top/ward"
      install -m 755 packaging/linux/install-desktop-entry.sh "$top/install-desktop-entry.sh"
      sed "s/@VERSION@/$version/" packaging/linux/ward.desktop >"$top/ward.desktop"
      cp packaging/ward.png "$top/ward.png"
      readme "$rid" "./ward, or ./install-desktop-entry.sh once to find Ward in the applications menu" >"$top/README.txt"
      collect_licences "$top/lib/ward.deps.json" "$top/licenses"
      archive="dist/$name.tar.gz"
      tar -C "$stage" -czf "$archive" "$name"
      ;;
    win-x64)
      publish "$rid" "$top"
      readme "$rid" "ward.exe" >"$top/README.txt"
      collect_licences "$top/ward.deps.json" "$top/licenses"
      archive="dist/$name.zip"
      rm -f "$archive"
      (cd "$stage" && zip -qr "$root/$archive" "$name")
      ;;
    osx-arm64)
      app="$top/Ward.app/Contents"
      publish "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      cp packaging/ward.png "$app/Resources/ward.png"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Info.plist"
      readme "$rid" "Ward.app (built unsigned: once, run  codesign --force --deep -s - Ward.app  and  xattr -dr com.apple.quarantine Ward.app)" >"$top/README.txt"
      collect_licences "$app/MacOS/ward.deps.json" "$top/licenses"
      archive="dist/$name.tar.gz"
      tar -C "$stage" -czf "$archive" "$name"
      ;;
  esac
  unpacked=$(du -sk "$stage" | cut -f1)
  rm -rf "$stage"
  printf 'package: %s  %s MB (%s MB unpacked)\n' "$archive" \
    "$(awk -v b="$(stat -c %s "$archive")" 'BEGIN { printf "%.1f", b / 1048576 }')" \
    "$(awk -v k="$unpacked" 'BEGIN { printf "%.1f", k / 1024 }')"
done
