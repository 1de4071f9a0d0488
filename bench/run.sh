#!/usr/bin/env bash
# Measures the game against its performance budgets and prints one table row per figure (the median over
# repeated runs), with the machine it ran on. Benchmarks, not tests: nothing here passes or fails a build.
#
#   bench/run.sh [--jit] [--runs N] [--level N (default: the busiest, 10)] [--only window,logbook,title,capped,headless,physics]
#
# The game measured is the one a player gets: published for this platform self-contained as the release is
# (tools/package.sh), precompiled with the runtime in one composite ReadyToRun image, into a
# temporary folder. --jit measures the plain Release build instead (compiled as it runs).
# BENCH_DISPLAY picks the X display number for the windowed runs (default :99); a virtual X server (Xvfb) is
# started on it for the run when none answers there, and stopped afterwards.
set -euo pipefail
cd "$(dirname "$0")/.."

display="${BENCH_DISPLAY:-:99}"
build="published self-contained, composite ReadyToRun"
if [ "${1:-}" = "--jit" ]; then build="Release build, JIT"; shift; fi
dotnet build Skylark.slnx -c Release -v q -nologo >/dev/null
game="src/Skylark/bin/Release/net10.0/Skylark"
published=""
if [ "$build" != "Release build, JIT" ]; then
    published="$(mktemp -d)"
    dotnet publish src/Skylark -c Release -r linux-x64 --self-contained true -o "$published" -v q -nologo >/dev/null
    game="$published/Skylark"
fi

xvfb_pid=""
if ! xdpyinfo -display "$display" >/dev/null 2>&1 && ! [ -e "/tmp/.X11-unix/X${display#:}" ]; then
    Xvfb "$display" -screen 0 1920x1080x24 >/dev/null 2>&1 &
    xvfb_pid=$!
    sleep 1
fi
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; [ -n "$published" ] && rm -rf "$published"; true' EXIT

cpu="$(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2- | sed 's/^ *//')"
mesa="$(dpkg-query -W -f='${Version}' libgl1-mesa-dri 2>/dev/null || echo unknown)"
llvm="$(ldd /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so 2>/dev/null | grep -o 'libLLVM[^ ]*' | head -1 || true)"
echo "machine: $cpu, $(nproc) cores, $(free -g | awk '/Mem:/ {print $2}') GB; Mesa $mesa (llvmpipe${llvm:+, $llvm}); Xvfb $display; $(dotnet --version | sed 's/^/.NET SDK /')"
echo "game: $build; LP_NUM_THREADS=${LP_NUM_THREADS:-unset (llvmpipe uses one thread per core)}"

dotnet bench/Skylark.Bench/bin/Release/net10.0/Skylark.Bench.dll game --game "$game" --display "$display" "$@"
