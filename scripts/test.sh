#!/usr/bin/env bash
# The whole test run: set-up, build, then every test project under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Ardent.sln -c Release -nologo -v q
xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Ardent.sln -c Release --no-build -nologo "$@"
