#!/usr/bin/env bash
# Regenerates the flight envelope: flies every row headless on the test airfield, writes the table into
# docs/flight-envelope.md and plots the flights to docs/flight-envelope.png.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet run -c Release --project tools/FlightEnvelope -- docs/flight-envelope.md "$out/envelope.csv"
cols=$(head -1 "$out/envelope.csv" | tr ',' '\n' | grep -E '^(height_m|climb_mps)_t' | tr '\n' ' ')
# shellcheck disable=SC2086
dotnet run -c Release --project tools/PlotTelemetry -- "$out/envelope.csv" docs/flight-envelope.png $cols
