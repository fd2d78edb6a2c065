#!/usr/bin/env bash
# Builds everything and runs every test, headless.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
export SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy
dotnet build Zonkbox.slnx -c Release -nologo -v q
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Zonkbox.slnx -c Release --no-build -nologo -v q 2>&1 | tee "$log" || status=$?
# One closing line for the whole run, summed over the test assemblies.
awk '/^(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { v = $(i+1); gsub(",", "", v)
       if ($i == "Passed:") p += v; if ($i == "Failed:") f += v; if ($i == "Skipped:") s += v } }
     END { printf "tests: %d passed, %d failed", p, f; if (s > 0) printf ", %d skipped", s; printf "\n" }' "$log"
exit $status
