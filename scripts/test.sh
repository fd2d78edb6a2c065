#!/usr/bin/env bash
# Builds everything and runs every test, headless.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
export SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy
dotnet build Zonkbox.slnx -c Release -nologo -v q
dotnet test Zonkbox.slnx -c Release --no-build -nologo -v q
