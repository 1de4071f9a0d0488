#!/usr/bin/env bash
# Release package check: builds the three packages with tools/package.sh, checks that each archive holds what a
# player needs, then unpacks the linux-x64 one and starts it with no .NET on the PATH and an empty environment:
# --version, a headless run of 120 frames, one windowed screenshot under Xvfb, and a machine without OpenGL 3.3
# (one line, exit 1). Prints how long it took.
set -uo pipefail
cd "$(dirname "$0")/../.."
started=$(date +%s)

need() { # tool, package
    command -v "$1" >/dev/null 2>&1 && return 0
    if command -v apt-get >/dev/null 2>&1; then
        local sudo=""; [ "$(id -u)" = 0 ] || sudo="sudo"
        ($sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "$2") >/dev/null 2>&1
    fi
    command -v "$1" >/dev/null 2>&1 || { echo "package-check: $1 is needed and could not be installed"; exit 1; }
}
need zip zip
need unzip unzip

work=$(mktemp -d)
xvfb=""
cleanup() {
    [ -n "$xvfb" ] && { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; }
    rm -rf "$work"
}
trap cleanup EXIT

if ! bash tools/package.sh --out "$work/release" >"$work/package.log" 2>&1; then
    echo "package-check: tools/package.sh failed:"; tail -20 "$work/package.log"; exit 1
fi
built=$(date +%s)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Skylark/Skylark.csproj | head -1)
failed=0
fail() { echo "package-check: $*"; failed=1; }

# Every archive: the files a player needs, under one top folder named for the release.
common="README.txt licenses/dotnet.txt licenses/dotnet-third-party-notices.txt licenses/raylib.txt licenses/Jitter2.txt licenses/DejaVu-fonts.txt"
content="content/levels/level_01.json content/levels/level_20.json content/world/airports.json content/fonts/DejaVuSans.ttf content/fonts/DejaVuSans-Bold.ttf content/fonts/LICENSE-DejaVu.txt settings.json Skylark.dll Skylark.Game.dll Skylark.Engine.dll"
check_archive() { # archive, listing command, files…
    local archive="$1" list="$2"; shift 2
    [ -s "$archive" ] || { fail "$(basename "$archive") was not made"; return; }
    local names
    names=$($list "$archive")
    local missing=0
    for f in "$@"; do grep -qxF "$f" <<<"$names" || { fail "$(basename "$archive") lacks $f"; missing=1; }; done
    local strays
    strays=$(grep -v "^Skylark-$version-" <<<"$names" | head -3)
    [ -z "$strays" ] || fail "$(basename "$archive") has files outside its top folder: $strays"
    [ "$missing" = 0 ] && echo "package-check: $(basename "$archive"): $(wc -l <<<"$names") entries, every expected file there"
}
tar_names() { tar -tzf "$1" | sed 's:/$::'; }
zip_names() { unzip -Z1 "$1" | sed 's:/$::'; }
prefix() { local p="$1"; shift; for f in "$@"; do echo "$p$f"; done; }

L="Skylark-$version-linux-x64/"
# shellcheck disable=SC2046
check_archive "$work/release/Skylark-$version-linux-x64.tar.gz" tar_names \
    $(prefix "$L" Skylark libraylib.so $common $content skylark.desktop skylark.png install-desktop-entry.sh \
        icons/hicolor/16x16/apps/skylark.png icons/hicolor/48x48/apps/skylark.png icons/hicolor/256x256/apps/skylark.png icons/hicolor/512x512/apps/skylark.png)
W="Skylark-$version-win-x64/"
# shellcheck disable=SC2046
check_archive "$work/release/Skylark-$version-win-x64.zip" zip_names $(prefix "$W" Skylark.exe raylib.dll coreclr.dll $common $content)
M="Skylark-$version-osx-arm64/"
A="${M}Skylark.app/Contents/"
# shellcheck disable=SC2046
check_archive "$work/release/Skylark-$version-osx-arm64.zip" zip_names \
    $(prefix "$M" $common) "${A}Info.plist" "${A}Resources/skylark.icns" $(prefix "${A}MacOS/" Skylark libraylib.dylib libcoreclr.dylib $content)

# The Linux package, unpacked and started as a player would: nothing from this machine's .NET, an empty environment.
mkdir -p "$work/player" "$work/empty-bin" "$work/home"
tar -xzf "$work/release/Skylark-$version-linux-x64.tar.gz" -C "$work/player"
game="$work/player/Skylark-$version-linux-x64/Skylark"
[ -x "$game" ] || { fail "the unpacked linux-x64 game is not executable"; exit 1; }
grep -q '^Exec=Skylark$' "$work/player/Skylark-$version-linux-x64/skylark.desktop" || fail "the .desktop entry does not start Skylark"
player() { # extra environment…, then -- and the game's arguments
    local envs=()
    while [ "$1" != "--" ]; do envs+=("$1"); shift; done
    shift
    timeout 180 env -i PATH="$work/empty-bin" HOME="$work/home" "${envs[@]}" "$game" "$@"
}
if PATH="$work/empty-bin" command -v dotnet >/dev/null 2>&1; then fail "dotnet is on the player's PATH"; fi

out=$(player -- --version 2>&1)
if grep -qE "^Skylark $version \(commit [0-9a-f]+\)$" <<<"$out"; then echo "package-check: --version says: $out"; else fail "--version printed: $out"; fi

out=$(player -- --headless --frames 120 --seed 1 --data-dir "$work/data-headless" 2>&1); status=$?
if [ "$status" -ne 0 ] || ! grep -q "^ran 120 frames" <<<"$out"; then fail "the headless run exited with $status:"; echo "$out" | tail -10
else echo "package-check: the unpacked game ran 120 frames headless with no .NET on the PATH"; fi

if ! command -v Xvfb >/dev/null 2>&1; then
    if [ -n "${CI:-}" ]; then fail "Xvfb is missing, and CI needs the windowed start to run"
    else echo "package-check: warning: Xvfb is not installed; skipping the windowed start"; fi
else
    display=""
    for n in $(seq 141 190); do
        if [ ! -e "/tmp/.X${n}-lock" ] && [ ! -e "/tmp/.X11-unix/X${n}" ]; then display=":$n"; break; fi
    done
    [ -n "$display" ] || { fail "no free X display number"; exit 1; }
    Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
    xvfb=$!
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

    shot="$work/title.png"
    out=$(player DISPLAY="$display" SKYLARK_SCREENSHOT_STATS=1 -- --frames 120 --screenshot "$shot" --data-dir "$work/data-window" 2>&1); status=$?
    colours=$(sed -nE 's/.*screenshot .*: [0-9]+x[0-9]+, ([0-9]+) colours.*/\1/p' <<<"$out" | tail -1)
    if [ "$status" -ne 0 ] || [ ! -s "$shot" ] || [ -z "$colours" ] || [ "$colours" -lt 64 ]; then
        fail "the windowed start exited with $status, screenshot colours: ${colours:-none}:"; echo "$out" | tail -10
    else echo "package-check: the unpacked game opened its window (a frame of $colours colours)"; fi

    # Graphics without OpenGL 3.3: one line saying so, exit 1, no crash.
    out=$(player DISPLAY="$display" MESA_GL_VERSION_OVERRIDE=3.0 -- --frames 10 --data-dir "$work/data-nogl" 2>&1); status=$?
    if [ "$status" -ne 1 ] || [ "$(grep -c . <<<"$out")" -ne 1 ] || ! grep -q "OpenGL 3.3" <<<"$out"; then
        fail "without OpenGL 3.3 the game exited with $status and said:"; echo "$out" | tail -5
    else echo "package-check: without OpenGL 3.3 the game stops with one line"; fi
fi

finished=$(date +%s)
echo "package-check: took $((finished - started)) s ($((built - started)) s building the packages)"
exit "$failed"
