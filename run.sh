#!/usr/bin/env bash
# Sets up what is missing, builds, and opens the Glimmerly Tunes window. Extra arguments go to the app.
set -euo pipefail
cd "$(dirname "$0")"
scripts/ensure-deps.sh run
dotnet build src/Desktop -c Release -v quiet -nologo
scripts/build-themes.sh Release
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "No display: opening the window under Xvfb (install xvfb if this fails)." >&2
  scripts/ensure-deps.sh test
  exec xvfb-run -a -s "-screen 0 1280x900x24" dotnet src/Desktop/bin/Release/net10.0/glimmerly-desktop.dll "$@"
fi
exec dotnet src/Desktop/bin/Release/net10.0/glimmerly-desktop.dll "$@"
