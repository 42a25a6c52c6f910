#!/usr/bin/env bash
# Makes the player builds: per target a self-contained program (its publish profile under
# src/Glasshide/Properties/PublishProfiles says how) packed with the content folder, the native window library,
# the icon, the third-party notices and a README into out/glasshide-VERSION-TARGET.tar.gz or .zip.
#
#   scripts/publish.sh                   every target: linux-x64 win-x64 osx-x64 osx-arm64
#   scripts/publish.sh linux-x64 ...     only these
#
# OUT moves the output folder (default: out/ in the repository). Needs the .NET SDK, tar, gzip and zip, and for
# the Linux target, which is compiled ahead of time, clang and zlib's headers.
set -euo pipefail
shopt -s inherit_errexit
cd "$(dirname "$0")/.."
root=$(pwd -P)
out=${OUT:-$root/out}
mkdir -p "$out"
out=$(cd "$out" && pwd -P)

all=(linux-x64 win-x64 osx-x64 osx-arm64)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=("${all[@]}")
for rid in "${targets[@]}"; do
  case " ${all[*]} " in
    *" $rid "*) ;;
    *) echo "publish.sh: no target '$rid' (there are: ${all[*]})" >&2; exit 2 ;;
  esac
done

case " ${targets[*]} " in
  *" linux-x64 "*)
    command -v clang >/dev/null \
      || { echo "publish.sh: the Linux player is compiled ahead of time and needs clang and zlib's headers (Debian: apt-get install clang zlib1g-dev)" >&2; exit 1; }
    ;;
esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/Glasshide/Glasshide.csproj

version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
# A self-contained build carries the runtime this SDK knows as the newest patch.
runtime=$(dotnet msbuild "$project" -nologo -getProperty:BundledNETCoreAppPackageVersion)
packages=$(dotnet nuget locals global-packages --list | sed -e 's/^global-packages: *//' -e 's:/*$::')
# Every file in the archives gets the last commit's time, so the same commit packs the same bytes.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)
echo "Glasshide $version, .NET runtime $runtime"

# The version of a package the projects reference, as written in their project files.
package_version() {
  local v
  v=$(grep -rhoE "Include=\"$1\" Version=\"[^\"]+\"" src --include='*.csproj' | head -n 1 | sed -E 's/.*Version="([^"]+)"/\1/')
  [ -n "$v" ] || { echo "publish.sh: no project references $1" >&2; exit 1; }
  printf '%s' "$v"
}

tool_dll=scripts/PackageTool/bin/Release/net10.0/Glasshide.PackageTool.dll
dotnet build scripts/PackageTool/Glasshide.PackageTool.csproj -c Release -nologo -v q
tool() { dotnet "$tool_dll" "$@"; }
tool icons "$out/icons"

# THIRD-PARTY-NOTICES.txt: every component the archive ships besides Glasshide, with its licence text, taken
# from the restored package where the package carries one.
nuget_file() {
  local f="$packages/$1/$2/$3"
  [ -f "$f" ] || { echo "publish.sh: $f is missing (is the package restored?)" >&2; exit 1; }
  printf '%s' "$f"
}
notice() {
  local name=$1 ver=$2 licence=$3 address=$4
  shift 4
  printf '%s\n' "" "==============================================================================" \
    "$name $ver" "Licence: $licence" "$address" "==============================================================================" ""
  for f in "$@"; do cat "$f"; printf '\n'; done
}
write_notices() {
  local rid=$1 pack="microsoft.netcore.app.runtime.$1"
  local raylib_cs jitter2 cli runtime_licence runtime_notices jitter2_licence jitter2_notices
  raylib_cs=$(package_version Raylib-cs)
  jitter2=$(package_version Jitter2)
  cli=$(package_version System.CommandLine)
  runtime_licence=$(nuget_file "$pack" "$runtime" LICENSE.TXT)
  runtime_notices=$(nuget_file "$pack" "$runtime" THIRD-PARTY-NOTICES.TXT)
  jitter2_licence=$(nuget_file jitter2 "$jitter2" LICENSE)
  jitter2_notices=$(nuget_file jitter2 "$jitter2" THIRD-PARTY-NOTICES.txt)
  {
    printf '%s\n' "Glasshide $version comes with the components below, each under its own licence."
    notice ".NET runtime" "$runtime" "MIT" "https://github.com/dotnet/runtime" "$runtime_licence" "$runtime_notices"
    # Raylib-cs wraps raylib 5.5 and ships its native library.
    notice "raylib" "5.5" "zlib" "https://github.com/raysan5/raylib" packaging/notices/raylib.txt
    notice "Raylib-cs" "$raylib_cs" "zlib" "https://github.com/raylib-cs/raylib-cs" packaging/notices/Raylib-cs.txt
    notice "Jitter2" "$jitter2" "MIT" "https://github.com/notgiven688/jitterphysics2" "$jitter2_licence" "$jitter2_notices"
    notice "System.CommandLine" "$cli" "MIT" "https://github.com/dotnet/command-line-api" packaging/notices/System.CommandLine.txt
  } > "$2"
}

# README.txt: what the game is, how to start it on this system, how to play and where it keeps things.
write_readme() {
  local system=$1 file=$2 minimum_macos=${3:-}
  cat packaging/readme/head.txt "packaging/readme/$system.txt" packaging/readme/play.txt \
    | sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_MACOS@/$minimum_macos/g" > "$file"
}

# The same bytes for the same files: sorted names, no owners, fixed times, plain permissions.
settle() {
  chmod -R u+rwX,go+rX,go-w "$1"
  find "$1" -exec touch -h -d "@$epoch" {} +
}
pack_tar() {
  local dir=$1 name=$2
  settle "$dir/$name"
  tar -C "$dir" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -cf - "$name" | gzip -n -9 > "$out/$name.tar.gz"
}
pack_zip() {
  local dir=$1 name=$2
  settle "$dir/$name"
  rm -f "$out/$name.zip"
  (cd "$dir" && find "$name" -print | LC_ALL=C sort | zip -q -X -9 -y "$out/$name.zip" -@)
}

for rid in "${targets[@]}"; do
  name="glasshide-$version-$rid"
  published="$out/publish/$rid"
  stage="$out/stage/$rid"
  rm -rf "$published" "$stage"
  echo "== $rid"
  dotnet publish "$project" -p:PublishProfile="$rid" -p:IconFolder="$out/icons/" -o "$published" -nologo -v q

  case "$rid" in
    linux-*)
      dir="$stage/$name"
      mkdir -p "$dir"
      cp -a "$published/." "$dir/"
      cp "$out/icons/glasshide.png" packaging/linux/glasshide.desktop "$dir/"
      install -m 755 packaging/linux/install-desktop-entry.sh "$dir/"
      write_readme linux "$dir/README.txt"
      write_notices "$rid" "$dir/THIRD-PARTY-NOTICES.txt"
      pack_tar "$stage" "$name"
      echo "$out/$name.tar.gz"
      ;;
    win-*)
      dir="$stage/$name"
      mkdir -p "$dir"
      cp -a "$published/." "$dir/"
      # Notepad reads either, older viewers only Windows line ends.
      write_readme windows "$dir/README.txt.lf"
      sed 's/$/\r/' "$dir/README.txt.lf" > "$dir/README.txt" && rm "$dir/README.txt.lf"
      write_notices "$rid" "$dir/THIRD-PARTY-NOTICES.txt"
      sed -i 's/$/\r/' "$dir/THIRD-PARTY-NOTICES.txt"
      pack_zip "$stage" "$name"
      echo "$out/$name.zip"
      ;;
    osx-*)
      # The app bundle: the program, its native library and content in MacOS/ (the program finds content
      # beside itself), the icon in Resources/.
      dir="$stage/$name"
      contents="$dir/Glasshide.app/Contents"
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -a "$published/." "$contents/MacOS/"
      cp "$out/icons/glasshide.icns" "$contents/Resources/"
      tool macho-signed "$contents/MacOS/glasshide" >/dev/null \
        || { echo "publish.sh: the $rid program carries no code signature; macOS would not start it" >&2; exit 1; }
      # The bundle runs where both the program and the window library run.
      minimum=$(tool macho-minimum "$contents/MacOS/glasshide" "$contents/MacOS/libraylib.dylib")
      sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_MACOS@/$minimum/g" packaging/macos/Info.plist > "$contents/Info.plist"
      write_readme macos "$dir/README.txt" "$minimum"
      write_notices "$rid" "$dir/THIRD-PARTY-NOTICES.txt"
      pack_zip "$stage" "$name"
      echo "$out/$name.zip"
      ;;
  esac
done

for rid in "${targets[@]}"; do
  ls -l "$out/glasshide-$version-$rid".*
done
