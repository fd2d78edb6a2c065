#!/usr/bin/env bash
# Runs Zonkbox with its embedded defaults; extra arguments go to the app (e.g. --data-dir DIR).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
exec dotnet run --project src/Zonkbox -c Release -- "$@"
