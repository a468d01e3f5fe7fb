#!/usr/bin/env bash
# Sets up what is missing, then builds and runs every test, including the window test under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
scripts/ensure-deps.sh test
dotnet build GlimmerlyTunes.slnx -c Release -nologo -v quiet
scripts/build-themes.sh Release
dotnet format GlimmerlyTunes.slnx --verify-no-changes --no-restore
dotnet test GlimmerlyTunes.slnx -c Release --no-build -nologo -v quiet --logger "console;verbosity=normal" "$@"
