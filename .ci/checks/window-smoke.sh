#!/usr/bin/env bash
# Window smoke check: opens the widget gallery in a virtual X server, saves a frame and fails if the PNG
# is missing, empty or nearly one colour; a screenshot that cannot be written must fail the run, and so
# must a start with no display at all (cleanly, with a message). Without Xvfb the window parts warn and
# pass, except under CI where they must run.
set -uo pipefail
cd "$(dirname "$0")/../.."

config=Release; [ -d src/Skylark/bin/Release ] || config=Debug
run_game() { timeout 120 dotnet run --project src/Skylark -c "$config" --no-build -- "$@"; }

# No display: one line saying so (and that --headless exists), exit code 1, no crash.
nodisplay=$(mktemp -d)
out=$(env -u DISPLAY -u WAYLAND_DISPLAY timeout 120 dotnet run --project src/Skylark -c "$config" --no-build -- --frames 5 --data-dir "$nodisplay" 2>&1)
status=$?
rm -rf "$nodisplay"
if [ "$status" -ne 1 ] || ! grep -q -- "--headless" <<<"$out"; then
    echo "window-smoke: without a display the game exited with $status instead of 1 with a message:"; echo "$out" | tail -5; exit 1
fi
echo "window-smoke: without a display the game stops with a message"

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

failed=0
# The widget gallery and the game's logbook: each frame must be a real picture.
for scene in gallery logbook; do
    shot="$work/$scene.png"
    out=$(DISPLAY="$display" SKYLARK_SCREENSHOT_STATS=1 timeout 120 \
          dotnet run --project src/Skylark -c "$config" --no-build -- --scene "$scene" --frames 60 --screenshot "$shot" --data-dir "$work/data-$scene" 2>&1)
    status=$?
    if [ "$status" -ne 0 ]; then echo "window-smoke: $scene: the game exited with $status"; echo "$out" | tail -20; failed=1; continue; fi
    if [ ! -s "$shot" ]; then echo "window-smoke: $scene: no screenshot was written"; echo "$out" | tail -20; failed=1; continue; fi
    # The screenshot writer reports the number of distinct colours; a real frame has thousands.
    colours=$(echo "$out" | sed -nE 's/.*screenshot .*: [0-9]+x[0-9]+, ([0-9]+) colours.*/\1/p' | tail -1)
    if [ -z "$colours" ]; then echo "window-smoke: $scene: the screenshot reported no colour count"; echo "$out" | tail -20; failed=1; continue; fi
    if [ "$colours" -lt 64 ]; then echo "window-smoke: $scene: the frame is blank or flat ($colours colours)"; failed=1; continue; fi
    echo "window-smoke: $scene frame has $colours colours"
done

# A screenshot whose folder is missing is refused before the game starts (exit 2); one that cannot be written
# when the frame is taken fails the run (exit 1). Each says so in one line on stderr.
touch "$work/blocker"
check_shot() { # path, wanted exit code, what it is
    DISPLAY="$display" run_game --frames 10 --screenshot "$1" --data-dir "$work/data-blocked" >/dev/null 2>"$work/blocked.err"
    local status=$?
    if [ "$status" -ne "$2" ] || [ "$(grep -c "screenshot" "$work/blocked.err")" -ne 1 ]; then
        echo "window-smoke: $3 exited with $status (wanted $2 and one line on stderr):"; tail -5 "$work/blocked.err"; failed=1
    else
        echo "window-smoke: $3 fails the run"
    fi
}
check_shot "$work/blocker/shot.png" 2 "a screenshot into a missing folder"
check_shot "/proc/shot.png" 1 "a screenshot that cannot be written"
exit "$failed"
