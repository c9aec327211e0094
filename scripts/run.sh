#!/usr/bin/env bash
# Runs the app on its embedded defaults. Without a display nobody could answer its prompts: the
# demo then runs unattended into the world on a virtual display, takes a screenshot and quits.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  exec dotnet run --project src/Ardent.App -c Release -- "$@"
fi

shot="${ARDENT_RUN_SHOT:-$PWD/ardent-run.png}"
limit="${ARDENT_RUN_SECONDS:-180}"
echo "No display found (DISPLAY is not set): running the demo unattended on a virtual display,"
echo "into the world and for a few seconds there; the screenshot goes to $shot (at most ${limit} s)."
dotnet build src/Ardent.App -c Release -nologo -v q >/dev/null
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
rc=0
timeout --signal=TERM "$limit" xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet run --no-build --project src/Ardent.App -c Release -- --auto-confirm --demo-walk --screenshot "$shot" "$@" \
  2>&1 | tee "$log" || rc=$?
if ! grep -q "Game.World: the character is in the world" "$log"; then
  echo "The world was not reached$( [ "$rc" -eq 124 ] && echo " within ${limit} s" ) (exit $rc); the log above says where it stopped." >&2
  exit 1
fi
if [ ! -f "$shot" ]; then
  echo "The world was reached but no screenshot was written (exit $rc)." >&2
  exit 1
fi
echo "The world was reached; screenshot: $shot"
exit "$rc"
