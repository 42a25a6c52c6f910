#!/usr/bin/env bash
# Checks what scripts/publish.sh made, the way a player meets it.
#
# Every archive: its name carries the version; it holds the program, the native window library, the content,
# the README and the notices, and what its system needs (Linux: desktop entry, icon; Windows: the icon inside
# the program, which opens no console; macOS: an app bundle with Info.plist, icon and a signed program).
#
# The Linux archive, unpacked into a folder whose name has spaces, a quote, & and $, started from another
# folder with an empty environment, an empty home and the SDK out of reach: --version, --check, a headless run
# of every scene that ends in the same state as the development build's and, where qemu-x86_64 is installed, on
# emulated processors of the first and second x86-64 levels as on this one, a window screenshot of the title
# that is not blank, a game played with real X key presses whose replay ends as the development build's replay
# does, and a start through its desktop entry. Afterwards it must have written nothing but its data and log
# folders.
#
#   scripts/check-published.sh [OUT]     OUT: publish.sh's output folder (default: out/)
#
# Needs xvfb-run, xdotool, gio, unzip and file; hides the SDK with a private mount where unshare allows it.
set -euo pipefail
shopt -s inherit_errexit
cd "$(dirname "$0")/.."
root=$(pwd -P)
out=$(cd "${1:-${OUT:-$root/out}}" && pwd -P)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

fail() { echo "check-published: $*" >&2; exit 1; }
step() { echo "-- $*"; }

version=$(dotnet msbuild src/Glasshide/Glasshide.csproj -nologo -getProperty:Version)
export TOOL_DLL="$root/scripts/PackageTool/bin/Release/net10.0/Glasshide.PackageTool.dll"
dotnet build scripts/PackageTool/Glasshide.PackageTool.csproj -c Release -nologo -v q
# The development build the published one must agree with.
dotnet build src/Glasshide/Glasshide.csproj -nologo -v q
dev_dll=src/Glasshide/bin/Debug/net10.0/glasshide.dll
# The native Linux program uses SSE4.2 where it can and never AVX; the JIT picks its code by the processor, and
# with AVX2 some physics rounds differently. Held to the same instructions, the two builds must agree exactly.
dev() { DOTNET_EnableAVX=0 dotnet "$dev_dll" "$@"; }

work=$(mktemp -d "${TMPDIR:-/tmp}/glasshide-check.XXXXXX")
trap 'rm -rf "$work"' EXIT

# Helpers that the window runs need as well: those run in a shell of their own under xvfb-run.
cat > "$work/clean.sh" <<'CLEAN'
clean() { # COMMAND...: runs it from another folder with nothing of the SDK in reach
  # shellcheck disable=SC2086 # HIDE_WITH is a command and its options, or nothing
  $HIDE_WITH sh -c '
    if [ -n "$HIDE_DIR" ]; then mount -t tmpfs none "$HIDE_DIR" || exit 1; fi
    cd "$WHERE" || exit 1
    exec env -i PATH="$CLEAN_PATH" HOME="$CLEAN_HOME" TMPDIR="$CLEAN_TMP" ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} "$@"
  ' sh "$@"
}
tool() { dotnet "$TOOL_DLL" "$@"; }
CLEAN
# shellcheck source=/dev/null
source "$work/clean.sh"

# ---- every archive -------------------------------------------------------------------------------------------

holds() { # ARCHIVE-LISTING PATH...
  local listing=$1
  shift
  for p in "$@"; do grep -qxF "$p" "$listing" || fail "$(basename "$listing" .list) does not hold $p"; done
}
notices_name_everything() {
  for c in ".NET runtime" "raylib 5.5" "Raylib-cs" "Jitter2" "System.CommandLine"; do
    grep -q "^$c" "$1" || fail "$1 does not name $c"
  done
}

linux="$out/glasshide-$version-linux-x64.tar.gz"
[ -f "$linux" ] || fail "no $linux (run scripts/publish.sh first)"
for rid in linux-x64 win-x64 osx-x64 osx-arm64; do
  name="glasshide-$version-$rid"
  step "$name"
  if [ "$rid" = linux-x64 ]; then
    tar tzf "$linux" | sed 's:/$::' > "$work/$rid.list"
    holds "$work/$rid.list" "$name/glasshide" "$name/libraylib.so" "$name/content/scenes/title.json" "$name/README.txt" \
      "$name/THIRD-PARTY-NOTICES.txt" "$name/glasshide.desktop" "$name/glasshide.png" "$name/install-desktop-entry.sh" \
      "$name/Glasshide.Game.xml"
    continue
  fi
  zip="$out/$name.zip"
  [ -f "$zip" ] || fail "no $zip"
  unzip -Z1 "$zip" | sed 's:/$::' > "$work/$rid.list"
  mkdir -p "$work/$rid"
  unzip -q "$zip" -d "$work/$rid"
  top="$work/$rid/$name"
  case "$rid" in
    win-*)
      holds "$work/$rid.list" "$name/glasshide.exe" "$name/raylib.dll" "$name/content/scenes/title.json" "$name/README.txt" "$name/THIRD-PARTY-NOTICES.txt" \
        "$name/Glasshide.Game.xml"
      tool holds "$top/glasshide.exe" "$out/icons/glasshide.png" >/dev/null || fail "glasshide.exe does not carry the icon"
      file -b "$top/glasshide.exe" | grep -q "(GUI) x86-64" || fail "glasshide.exe is not a 64-bit Windows program without a console"
      ;;
    osx-*)
      app="$name/Glasshide.app/Contents"
      holds "$work/$rid.list" "$app/Info.plist" "$app/MacOS/glasshide" "$app/MacOS/libraylib.dylib" "$app/MacOS/content/scenes/title.json" \
        "$app/MacOS/Glasshide.Game.xml" "$app/Resources/glasshide.icns" "$name/README.txt" "$name/THIRD-PARTY-NOTICES.txt"
      [ -x "$work/$rid/$app/MacOS/glasshide" ] || fail "$rid: the program lost its execute bit in the zip"
      arch=$([ "$rid" = osx-arm64 ] && echo arm64 || echo x86_64)
      file -b "$work/$rid/$app/MacOS/glasshide" | grep -q "Mach-O 64-bit $arch executable" || fail "$rid: the program is not a $arch macOS program"
      tool macho-signed "$work/$rid/$app/MacOS/glasshide" >/dev/null || fail "$rid: the program carries no code signature"
      grep -q "<string>$version</string>" "$work/$rid/$app/Info.plist" || fail "$rid: Info.plist does not carry version $version"
      file -b "$work/$rid/$app/Resources/glasshide.icns" | grep -q "Mac OS X icon" || fail "$rid: glasshide.icns is not a macOS icon"
      ;;
  esac
  notices_name_everything "$top/THIRD-PARTY-NOTICES.txt"
done

# ---- the Linux program, as a player starts it ----------------------------------------------------------------

place="$work/Sam's games & \$aves"
home="$work/home"
elsewhere="$work/elsewhere"
empty_path="$work/empty-path"
program_tmp="$work/tmp"
mkdir -p "$place" "$home" "$elsewhere" "$empty_path" "$program_tmp"
tar xzf "$linux" -C "$place"
app="$place/glasshide-$version-linux-x64"
notices_name_everything "$app/THIRD-PARTY-NOTICES.txt"
# A silent sound device, as the machine's own setup gives one; the only file put in the empty home.
[ -f "$HOME/.asoundrc" ] && cp "$HOME/.asoundrc" "$home/.asoundrc"
find "$app" -printf '%P %s %T@ %m\n' | sort > "$work/unpacked.before"

# The SDK's folder (where `dotnet` lives) goes under an empty mount for the program's runs when this machine
# allows private mounts; either way the program gets no PATH to it, no DOTNET_ROOT and an empty home.
dotnet_dir=$(dirname "$(readlink -f "$(command -v dotnet)")")
export HIDE_WITH="" HIDE_DIR=""
if unshare -m --propagation private true 2>/dev/null; then
  HIDE_WITH="unshare -m --propagation private" HIDE_DIR="$dotnet_dir"
  echo "the SDK in $dotnet_dir is hidden from the program"
else
  echo "no private mounts here: the SDK in $dotnet_dir stays on disk, out of the program's PATH and environment"
fi
# A player's PATH, once nothing of the SDK is on it; where the SDK stays on disk the program gets none at all.
export CLEAN_PATH=/usr/bin:/bin SYSTEM_PATH=/usr/bin:/bin
[ -n "$HIDE_DIR" ] || CLEAN_PATH="$empty_path"
export WHERE="$elsewhere" CLEAN_HOME="$home" CLEAN_TMP="$program_tmp"
program="$app/glasshide"

step "--version"
printed=$(clean "$program" --version)
[ "$printed" = "$version" ] || fail "--version printed '$printed', not '$version'"

step "--check"
clean "$program" --check
# A mistyped field: the check names the field it was meant to be, with its meaning from the documentation file.
cp -r "$app/content" "$work/typo-content"
sed -i 's/"panlose":/"panloose":/' "$work/typo-content/scenes/ss.json"
if clean "$program" --check --content "$work/typo-content" > "$work/typo.out" 2>&1; then fail "--check passed a mistyped field"; fi
grep -qF "did you mean 'panlose' (the lose panel" "$work/typo.out" || fail "--check did not say what the mistyped field means: $(cat "$work/typo.out")"

step "a headless run of every scene, against the development build"
scenes=$(clean "$program" --list-scenes | awk '{print $1}')
[ -n "$scenes" ] || fail "--list-scenes listed nothing"
for scene in $scenes; do
  published=$(clean "$program" --headless --scene "$scene" --seed 11 --frames 240 --data-dir "$home/runs/$scene" 2>/dev/null)
  developed=$(dev --headless --scene "$scene" --seed 11 --frames 240 --data-dir "$work/dev-runs/$scene" 2>/dev/null)
  [ "$published" = "$developed" ] || fail "scene $scene: the published build ends in '$published', the development build in '$developed'"
  echo "$published"
  printf '%s\n' "$published" >> "$work/here.runs"
done
rm -rf "$home/runs"

# The program runs on any x86-64 processor and ends every run as it does here: qemu's user mode plays it on a
# processor of the first level (SSE2 only) and of the second (SSE4.2, no AVX).
if qemu=$(command -v qemu-x86_64); then
  for cpu in qemu64 Nehalem; do
    step "every scene on an emulated $cpu processor"
    printed=$(clean "$qemu" -cpu "$cpu" "$program" --version 2>/dev/null) || fail "the program does not start on a $cpu processor"
    [ "$printed" = "$version" ] || fail "--version printed '$printed' on a $cpu processor"
    : > "$work/$cpu.runs"
    for scene in $scenes; do
      clean "$qemu" -cpu "$cpu" "$program" --headless --scene "$scene" --seed 11 --frames 240 --data-dir "$home/runs/$scene" 2>/dev/null >> "$work/$cpu.runs" \
        || fail "scene $scene failed on a $cpu processor"
    done
    rm -rf "$home/runs"
    diff "$work/here.runs" "$work/$cpu.runs" || fail "on a $cpu processor the scenes end elsewhere than here"
    echo "every scene ends as here"
  done
else
  step "no qemu-x86_64: the program is not tried on older processors"
fi

step "the window: the title, a game played with real key presses, a start through the desktop entry"
mkdir -p "$out/check"
cat > "$work/window.sh" <<'WINDOW'
set -euo pipefail
# shellcheck source=/dev/null
source "$WORK/clean.sh"
fail() { echo "check-published: $*" >&2; exit 1; }
key() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; }
program_window() { # waits up to 60 s for the program's window to show; prints the window and the program's process id
  for _ in $(seq 600); do
    w=$(xdotool search --onlyvisible --name '^Glasshide$' 2>/dev/null | head -n 1 || true)
    if [ -n "$w" ]; then
      echo "$w $(xdotool getwindowpid "$w")"
      return 0
    fi
    sleep 0.1
  done
  return 1
}
is_the_program() { [ "$(readlink -f "/proc/$1/exe")" = "$(readlink -f "$APP/glasshide")" ]; }

clean "$program" --screenshot "$SHOTS/title.png" --frames 240
spread=$(tool spread "$SHOTS/title.png")
echo "title screenshot: brightness spread $spread"
awk -v s="$spread" 'BEGIN { exit !(s > 20) }' || fail "the title screenshot is blank (spread $spread)"

# The hunt: Return closes the help panel, Space fires, Left turns; the run records what arrived.
clean "$program" --scene ss --seed 3 --record "$WORK/played.rec" --frames 900 --fps 60 &
job=$!
read -r w pid < <(program_window) || fail "the game's window did not open"
is_the_program "$pid" || fail "the window belongs to $(readlink -f "/proc/$pid/exe")"
if grep -qF "$DOTNET_DIR/" "/proc/$pid/maps"; then fail "the published program loaded files from the SDK in $DOTNET_DIR"; fi
# The keys go to the focused window; focus waits until the window can take it.
for _ in $(seq 50); do xdotool windowfocus --sync "$w" 2>/dev/null && break; sleep 0.1; done
# The window opens before the scene has loaded: Return again until the help panel has surely seen one.
for _ in 1 2 3 4; do sleep 0.8; key Return; done
for _ in 1 2 3; do key space; sleep 0.3; done
xdotool keydown Left; sleep 1; xdotool keyup Left
for _ in 1 2 3 4 5 6 7; do key space; sleep 0.25; done
wait "$job" || fail "the played game ended with an error"

# Through the desktop entry, as the desktop's menu starts it; SIGTERM ends it through the quit path.
# The desktop's tools need the system's PATH.
CLEAN_PATH="$SYSTEM_PATH" clean "$APP/install-desktop-entry.sh"
entry="$CLEAN_HOME/.local/share/applications/glasshide.desktop"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$entry"; fi
log="$CLEAN_HOME/.local/state/glasshide/glasshide.log"
starts_before=$(grep -c " info glasshide " "$log")
CLEAN_PATH="$SYSTEM_PATH" clean gio launch "$entry" &
launcher=$!
read -r _ pid < <(program_window) || fail "the desktop entry did not start the program"
is_the_program "$pid" || fail "the desktop entry started $(readlink -f "/proc/$pid/exe")"
kill -TERM "$pid"
for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$pid" 2>/dev/null; then fail "the program did not end on SIGTERM"; fi
wait "$launcher" || true
starts_after=$(grep -c " info glasshide " "$log")
[ "$starts_after" -gt "$starts_before" ] || fail "the start through the desktop entry left no line in the log"
CLEAN_PATH="$SYSTEM_PATH" clean "$APP/install-desktop-entry.sh" --remove >/dev/null
WINDOW
export SHOTS="$out/check" WORK="$work" APP="$app" DOTNET_DIR="$dotnet_dir" program
xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" bash "$work/window.sh"

replayed=$(clean "$program" --headless --replay "$work/played.rec" --data-dir "$home/replay" 2>/dev/null)
developed=$(dev --headless --replay "$work/played.rec" --data-dir "$work/dev-replay" 2>/dev/null)
rm -rf "$home/replay"
echo "played: $replayed"
[ "$replayed" = "$developed" ] || fail "the played game replays to '$replayed' in the published build, '$developed' in the development build"
# The help panel closes only on the Return key: a game still at its first moment never got the key.
game_time=$(printf '%s' "$replayed" | sed -E 's/.* time=([0-9.]+) .*/\1/')
awk -v t="$game_time" 'BEGIN { exit !(t > 2) }' || fail "the played game never started (game time $game_time s): no key reached it"

step "what the program wrote"
find "$app" -printf '%P %s %T@ %m\n' | sort > "$work/unpacked.after"
diff "$work/unpacked.before" "$work/unpacked.after" >/dev/null || fail "the program changed its own folder: $(diff "$work/unpacked.before" "$work/unpacked.after" | head -n 5)"
[ -z "$(ls -A "$elsewhere")" ] || fail "the program wrote into the folder it was started from: $(ls -A "$elsewhere")"
# SIGTERM ends the program through its quit path, so even that run leaves nothing behind.
left=$(find "$program_tmp" -mindepth 1 -printf '%P\n')
[ -z "$left" ] || fail "the program left files in its temporary folder: $left"
# The applications folder is the desktop entry script's (the entry is gone again; the desktop's own index stays).
# The cache folder holds finished sound entries only: a temporary file left there would be a write cut short.
stray=$(cd "$home" && find . -type f ! -path ./.asoundrc ! -path './.local/share/glasshide/*' ! -path './.local/state/glasshide/*' \
  ! -path './.local/share/applications/mimeinfo.cache' ! -path './.cache/glasshide/*.sound')
[ -n "$(find "$home/.cache/glasshide" -name '*.sound' 2>/dev/null)" ] || fail "the program kept no sounds in its cache folder ($home/.cache/glasshide)"
[ -z "$stray" ] || fail "the program wrote outside its data, log and cache folders: $stray"
head -n 1 "$home/.local/state/glasshide/glasshide.log" | grep -q " info glasshide $version (" || fail "the log's first line does not name version $version"
(cd "$home" && find .local -type f | sort)

ls -l "$out"/glasshide-"$version"-*
echo "check-published: all archives of $version hold what they should; the Linux program runs on its own"
