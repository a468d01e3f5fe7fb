#!/usr/bin/env bash
# Sets up what is missing, builds, and makes the demo movie (photos + a sample theme + its song -> MP4).
#   ./run.sh                 the demo movie, written to out/
#   ./run.sh render ARGS     glimmerly render with your own photos, theme and music (see --help)
#   ./run.sh window          opens the Glimmerly Tunes window instead
set -euo pipefail
cd "$(dirname "$0")"
scripts/ensure-deps.sh run
dotnet build src/Cli -c Release -v quiet -nologo
scripts/build-themes.sh Release

if [ "${1:-}" = window ]; then
  shift
  dotnet build src/Desktop -c Release -v quiet -nologo
  if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    echo "No display: opening the window under Xvfb." >&2
    scripts/ensure-deps.sh test
    exec xvfb-run -a -s "-screen 0 1280x900x24" dotnet src/Desktop/bin/Release/net10.0/glimmerly-desktop.dll "$@"
  fi
  exec dotnet src/Desktop/bin/Release/net10.0/glimmerly-desktop.dll "$@"
fi

# Renders run the command line compiled ahead of time (ReadyToRun): its start-up is most of a short
# render's wait, and compiled code starts at once instead of being compiled method by method as it runs.
case "$(uname -m)" in
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
dotnet publish src/Cli -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o src/Cli/bin/ReadyToRun -v quiet -nologo
if [ "${1:-}" = render ]; then
  shift
  exec dotnet src/Cli/bin/ReadyToRun/glimmerly.dll render "$@"
fi
# The demo: the ten demo photos in Golden Hour, a slideshow that shows every one of them, with its song.
exec dotnet src/Cli/bin/ReadyToRun/glimmerly.dll render --theme "Golden Hour" "$@"
