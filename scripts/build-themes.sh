#!/usr/bin/env bash
# Builds the sample themes, the default track and the demo photos from source into themes/ and demo/.
set -euo pipefail
cd "$(dirname "$0")/.."
config=${1:-Release}
dotnet build src/ThemeKit -c "$config" -nologo -v quiet
dotnet src/ThemeKit/bin/"$config"/net10.0/glimmerly-themekit.dll build
