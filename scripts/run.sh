#!/usr/bin/env bash
# Runs the app on its embedded defaults; under a virtual display when there is no real one.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
if [ -n "${DISPLAY:-}" ]; then
  exec dotnet run --project src/Ardent.App -c Release -- "$@"
fi
exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Ardent.App -c Release -- "$@"
