#!/usr/bin/env bash
# Replay check: every flight recorded by hand under docs/replays is played back headless with --replay and
# must reach its recorded ending (exit code 0). A change to the flight model, the levels or the controls that
# would fly those flights differently fails here.
set -uo pipefail
cd "$(dirname "$0")/../.."

config=Release; [ -d src/Skylark/bin/Release ] || config=Debug
shopt -s nullglob
replays=(docs/replays/*.skr)
if [ ${#replays[@]} -eq 0 ]; then echo "replays: no recordings under docs/replays"; exit 1; fi
failed=0
for replay in "${replays[@]}"; do
    data=$(mktemp -d)
    out=$(timeout 600 dotnet run --project src/Skylark -c "$config" --no-build -- --headless --replay "$replay" --data-dir "$data" 2>&1)
    status=$?
    rm -rf "$data"
    if [ "$status" -ne 0 ]; then
        echo "replays: $replay did not reach its recorded ending (exit code $status):"; echo "$out" | grep -E "REPLAY|rror" | tail -3
        failed=1
    else
        echo "replays: $replay $(grep -m1 -o 'REPLAY MATCHES.*' <<<"$out")"
    fi
done
exit $failed
