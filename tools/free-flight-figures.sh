#!/usr/bin/env bash
# Measures the free-flight aircraft on its model: writes the tables into docs/free-flight.md and plots the
# runs (level flight over speed, the take-off, the turns and the control steps) into docs/free-flight/.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet run -c Release --project tools/FreeFlightFigures -- docs/free-flight.md "$out"
plot() { dotnet run -c Release --project tools/PlotTelemetry -- "$@"; }
plot "$out/level-flight.csv" docs/free-flight/level-flight.png --x speed_kt power_required_kw drag_n pitch_deg elevator_deg throttle
plot "$out/take-off.csv" docs/free-flight/take-off.png height_m airspeed_kt pitch_deg alpha_deg elevator_deg
plot "$out/turn-60.csv" docs/free-flight/turn-60.png roll_deg load_factor height_m airspeed_kt elevator_deg aileron_deg
cols=$(head -1 "$out/control-steps.csv" | tr ',' '\n' | grep -v '^time_s$' | tr '\n' ' ')
# shellcheck disable=SC2086
plot "$out/control-steps.csv" docs/free-flight/control-steps.png $cols
