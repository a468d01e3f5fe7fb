#!/usr/bin/env bash
# Sets up what is missing, then builds and runs every test, including the window test under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
scripts/ensure-deps.sh test
# The package registry can refuse a moment on a fresh machine: try the restore again before giving up.
for attempt in 1 2 3; do
  dotnet restore GlimmerlyTunes.slnx -nologo -v quiet && break
  [ "$attempt" = 3 ] && exit 1
  sleep 10
done
dotnet build GlimmerlyTunes.slnx -c Release --no-restore -nologo -v quiet
scripts/build-themes.sh Release
dotnet format GlimmerlyTunes.slnx --verify-no-changes --no-restore
dotnet test GlimmerlyTunes.slnx -c Release --no-build -nologo -v quiet --logger "console;verbosity=normal" "$@"
