#!/usr/bin/env bash
# Builds the release packages of the game: for each system a folder with everything a player needs (the game
# published self-contained and precompiled (ReadyToRun), its content folder beside the executable, the licences,
# a README for players) and an archive of it:
#   linux-x64  Skylark-VERSION-linux-x64.tar.gz   with a .desktop entry and the icon at several sizes
#   win-x64    Skylark-VERSION-win-x64.zip        the icon in the executable
#   osx-arm64  Skylark-VERSION-osx-arm64.zip      a Skylark.app folder
# The icons are painted by the game's own art code (tools/MakeIcons). Needs the .NET 10 SDK, tar and zip; the
# packages it makes need no .NET at all.
#
#   tools/package.sh [--out FOLDER] [--only linux-x64,win-x64,osx-arm64]
#
# FOLDER (default artifacts/release) gets one folder and one archive per system.
set -euo pipefail
cd "$(dirname "$0")/.."

out=artifacts/release
only=linux-x64,win-x64,osx-arm64
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out=${2:?--out takes a folder}; shift 2 ;;
        --only) only=${2:?--only takes a list of systems}; shift 2 ;;
        -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "package: unknown option $1 (see --help)" >&2; exit 2 ;;
    esac
done
for rid in ${only//,/ }; do
    case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "package: no package for \"$rid\" (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done
for tool in dotnet tar zip; do
    command -v "$tool" >/dev/null 2>&1 || { echo "package: $tool is needed and is not on the PATH" >&2; exit 1; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Skylark/Skylark.csproj | head -1)
[ -n "$version" ] || { echo "package: src/Skylark/Skylark.csproj names no <Version>" >&2; exit 1; }
commit=$(git rev-parse --short=12 HEAD 2>/dev/null || echo unknown)
mkdir -p "$out"
out=$(cd "$out" && pwd)
work="$out/.work"
rm -rf "$work"
mkdir -p "$work"
packages=$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: *//p')
packages=${packages%/}

echo "package: Skylark $version (commit $commit) into $out"
dotnet run --project tools/MakeIcons -c Release -v q -- "$work/icons"

# The licences of what the packages carry.
licences() { # folder, rid, runtime version
    local to="$1/licenses" rid="$2" runtime="$3"
    mkdir -p "$to"
    cp content/fonts/LICENSE-DejaVu.txt "$to/DejaVu-fonts.txt"
    cp "$packages/jitter2/2.13.0/LICENSE" "$to/Jitter2.txt"
    cp "$packages/jitter2/2.13.0/THIRD-PARTY-NOTICES.txt" "$to/Jitter2-third-party-notices.txt"
    local pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
    cp "$pack/LICENSE.TXT" "$to/dotnet.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-third-party-notices.txt"
    cat >"$to/raylib.txt" <<'EOF'
raylib (https://www.raylib.com, https://github.com/raysan5/raylib) and its C# binding Raylib-cs
(https://github.com/ChrisDill/Raylib-cs) are each licensed under the zlib/libpng licence:

This software is provided 'as-is', without any express or implied warranty. In no event will the authors be
held liable for any damages arising from the use of this software.

Permission is granted to anyone to use this software for any purpose, including commercial applications, and
to alter it and redistribute it freely, subject to the following restrictions:

  1. The origin of this software must not be misrepresented; you must not claim that you wrote the original
     software. If you use this software in a product, an acknowledgment in the product documentation would be
     appreciated but is not required.

  2. Altered source versions must be plainly marked as such, and must not be misrepresented as being the
     original software.

  3. This notice may not be removed or altered from any source distribution.

raylib bundles GLFW (zlib/libpng licence) and miniaudio (public domain or MIT-0); their notices are in the
raylib sources named above.
EOF
}

# The README a player finds in the package.
readme() { # folder, system name, how to start, where the data lives
    local title="Skylark $version ($2)"
    cat >"$1/README.txt" <<EOF
$title
$(printf '%*s' ${#title} '' | tr ' ' '=')

A flight game: you are the captain of a small passenger plane, and every one of the twenty missions is a
whole flight, from taxiing out to switching the engine off at the destination. A pilot report rates each
flight, and the logbook keeps your best rating for every level.

Start: $3

Requirements: a 64-bit system with graphics that offer OpenGL 3.3. A sound device is optional (without one
the game runs silently and says so in Options). Nothing else needs installing.

Controls: F1 in flight lists every key on screen; H (or the ? button) opens the captain's notes. The menus
work with the mouse, the keyboard (arrows, Enter, Escape) or a gamepad. F11 or Alt+Enter: fullscreen.
F12: a screenshot.

Your settings, progress, logbook, replays (replays/), screenshots (screenshots/) and the log (skylark.log)
live in $4. The window comes back at the size and place you left it.

Command line: Skylark --help lists every option (--version, --headless, --level N, --size WxH, ...).

Licences of the parts the game is built on: the licenses folder.
EOF
}

publish() { # rid, folder, extra properties...
    local rid="$1" to="$2"; shift 2
    echo "package: publishing $rid"
    dotnet publish src/Skylark/Skylark.csproj -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
        -p:DebugType=none "$@" -o "$to" -v q -nologo
    [ -d "$to/content" ] || { echo "package: $rid: the content folder is missing from the published game" >&2; exit 1; }
}


# The runtime's own version, from the published game's runtime settings (the pack its licences come from).
runtime_version() {
    local json="$1/Skylark.runtimeconfig.json" v
    v=$(tr -d '\n' <"$json" | sed -n 's/.*"Microsoft.NETCore.App", *"version": *"\([^"]*\)".*/\1/p')
    [ -n "$v" ] || v=$(tr -d '\n' <"$json" | sed -n 's/.*"version": *"\([^"]*\)", *"name": *"Microsoft.NETCore.App".*/\1/p')
    [ -n "$v" ] || { echo "package: cannot tell the runtime's version from $json" >&2; exit 1; }
    echo "$v"
}

for rid in ${only//,/ }; do
    name="Skylark-$version-$rid"
    rm -rf "${out:?}/$name" "$out/$name".tar.gz "$out/$name".zip
    case "$rid" in
    linux-x64)
        dir="$out/$name"
        publish "$rid" "$dir"
        licences "$dir" "$rid" "$(runtime_version "$dir")"
        readme "$dir" "Linux x64" "run ./Skylark in this folder, or install the menu entry: ./install-desktop-entry.sh" \
            "\$XDG_DATA_HOME/skylark (else ~/.local/share/skylark)"
        for size in 16 24 32 48 64 128 256 512; do
            mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
            cp "$work/icons/skylark-$size.png" "$dir/icons/hicolor/${size}x${size}/apps/skylark.png"
        done
        cp "$work/icons/skylark-256.png" "$dir/skylark.png"
        cat >"$dir/skylark.desktop" <<EOF
[Desktop Entry]
Type=Application
Version=1.0
Name=Skylark
GenericName=Flight game
Comment=Fly a small passenger plane through twenty missions
Exec=Skylark
Icon=skylark
Terminal=false
Categories=Game;Simulation;
Keywords=flight;plane;pilot;
StartupWMClass=Skylark
EOF
        cat >"$dir/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Skylark to the desktop's menu for this user, run from where this folder is now (run it again after moving it).
set -e
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
for icon in "$here"/icons/hicolor/*/apps/skylark.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$icon" "$data/icons/hicolor/$size/apps/skylark.png"
done
sed "s|^Exec=.*|Exec=\"$here/Skylark\"|; s|^Icon=.*|Icon=skylark|" "$here/skylark.desktop" >"$data/applications/skylark.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Skylark is in the menu (launcher: $data/applications/skylark.desktop)."
EOF
        chmod +x "$dir/install-desktop-entry.sh" "$dir/Skylark"
        tar -C "$out" -czf "$out/$name.tar.gz" "$name"
        archive="$out/$name.tar.gz"
        ;;
    win-x64)
        dir="$out/$name"
        # A windowed program: double-clicking it opens no console (what it would print is in skylark.log).
        publish "$rid" "$dir" -p:SkylarkIcon="$work/icons/skylark.ico" -p:SkylarkWindowsGui=true
        licences "$dir" "$rid" "$(runtime_version "$dir")"
        readme "$dir" "Windows x64" "double-click Skylark.exe" "%APPDATA%\\Skylark"
        sed -i 's/$/\r/' "$dir/README.txt" "$dir"/licenses/*.txt
        (cd "$out" && zip -qr -9 "$name.zip" "$name")
        archive="$out/$name.zip"
        ;;
    osx-arm64)
        dir="$out/$name"
        app="$dir/Skylark.app"
        publish "$rid" "$app/Contents/MacOS"
        mkdir -p "$app/Contents/Resources"
        cp "$work/icons/skylark.icns" "$app/Contents/Resources/skylark.icns"
        cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>Skylark</string>
    <key>CFBundleDisplayName</key><string>Skylark</string>
    <key>CFBundleIdentifier</key><string>games.skylark.Skylark</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleExecutable</key><string>Skylark</string>
    <key>CFBundleIconFile</key><string>skylark</string>
    <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
    <key>LSMinimumSystemVersion</key><string>12.0</string>
    <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
        licences "$dir" "$rid" "$(runtime_version "$app/Contents/MacOS")"
        readme "$dir" "macOS, Apple silicon" "open Skylark.app (it is not notarised: the first time, Control-click it and choose Open)" \
            "~/Library/Application Support/Skylark"
        chmod +x "$app/Contents/MacOS/Skylark"
        (cd "$out" && zip -qr -9 -y "$name.zip" "$name")
        archive="$out/$name.zip"
        ;;
    esac
    echo "package: $archive ($(du -h "$archive" | cut -f1))"
done
rm -rf "$work"
