#!/usr/bin/env bash
# The game developer's edit loop, measured on this machine: the ordinary start and the development
# start from the command to the world, and from a save to the change on screen for a script, a
# picture and a model (live reload). Runs the built app in a virtual display on a copy of content/.
#   bash bench/devloop/measure.sh [ROUNDS]      (default 3 rounds of each change)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
app="$root/src/Ardent.App/bin/Release/net10.0/Ardent.App.dll"
if [ ! -f "$app" ]; then
  dotnet build "$root/src/Ardent.App" -c Release -m:3 -nologo -v q
fi
export XDG_DATA_HOME="${XDG_DATA_HOME:-$(mktemp -d)}"
exec xvfb-run -a -s "-screen 0 1280x720x24" python3 "$root/bench/devloop/measure.py" "$app" "$root/content" "${1:-3}"
