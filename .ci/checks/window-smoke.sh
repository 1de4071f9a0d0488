#!/usr/bin/env bash
# Window smoke check: opens the widget gallery in a virtual X server, saves a frame and fails if the PNG
# is missing, empty or nearly one colour. Without Xvfb it warns and passes, except under CI where it must run.
set -uo pipefail
cd "$(dirname "$0")/../.."

if ! command -v Xvfb >/dev/null 2>&1; then
    if [ -n "${CI:-}" ]; then echo "window-smoke: Xvfb is missing, and CI needs this check to run"; exit 1; fi
    echo "window-smoke: warning: Xvfb is not installed; skipping the window check"
    exit 0
fi

work=$(mktemp -d)
display=""
for n in $(seq 90 140); do
    if [ ! -e "/tmp/.X${n}-lock" ] && [ ! -e "/tmp/.X11-unix/X${n}" ]; then display=":$n"; break; fi
done
[ -n "$display" ] || { echo "window-smoke: no free X display number"; exit 1; }

Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb=$!
cleanup() { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

shot="$work/gallery.png"
config=Release; [ -d src/Skylark/bin/Release ] || config=Debug
out=$(DISPLAY="$display" SKYLARK_SCREENSHOT_STATS=1 timeout 120 \
      dotnet run --project src/Skylark -c "$config" --no-build -- --scene gallery --frames 60 --screenshot "$shot" --data-dir "$work/data" 2>&1)
status=$?
if [ "$status" -ne 0 ]; then echo "window-smoke: the game exited with $status"; echo "$out" | tail -20; exit 1; fi
if [ ! -s "$shot" ]; then echo "window-smoke: no screenshot was written"; echo "$out" | tail -20; exit 1; fi

# The screenshot writer reports the number of distinct colours; a real frame of the gallery has thousands.
colours=$(echo "$out" | sed -nE 's/.*screenshot .*: [0-9]+x[0-9]+, ([0-9]+) colours.*/\1/p' | tail -1)
if [ -z "$colours" ]; then echo "window-smoke: the screenshot reported no colour count"; echo "$out" | tail -20; exit 1; fi
if [ "$colours" -lt 64 ]; then echo "window-smoke: the frame is blank or flat ($colours colours)"; exit 1; fi
echo "window-smoke: gallery frame has $colours colours"
