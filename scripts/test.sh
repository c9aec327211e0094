#!/usr/bin/env bash
# The whole test run: set-up, build, then every test project under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Ardent.sln -c Release -nologo -v q
display=(xvfb-run -a -s "-screen 0 1280x720x24")
# Tests that act on the whole display (full screen, input delivered to the focused window) get a
# display of their own; the projects of the solution run side by side on the other.
own="FullyQualifiedName~Ardent.Engine.Raylib.Tests.Input"
# The development tools' window tests lay a window over the screen, press keys and read the screen.
own_app="FullyQualifiedName~Ardent.App.Tests.DevToolsWindowTests"
rc=0
"${display[@]}" dotnet test Ardent.sln -c Release --no-build -nologo --filter "FullyQualifiedName!~Ardent.Engine.Raylib.Tests.Input&FullyQualifiedName!~Ardent.App.Tests.DevToolsWindowTests" "$@" || rc=1
"${display[@]}" dotnet test tests/Ardent.Engine.Raylib.Tests -c Release --no-build -nologo --filter "$own" "$@" || rc=1
"${display[@]}" dotnet test tests/Ardent.App.Tests -c Release --no-build -nologo --filter "$own_app" "$@" || rc=1
exit $rc
