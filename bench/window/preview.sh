#!/usr/bin/env bash
# The window's preview speed: each sample theme with the demo photos, at each window size, under Xvfb.
# Prints the window's own figures (fps, median and slowest frame, the stages) and keeps a screenshot of
# each run in the output folder, to look at.
#   bench/window/preview.sh [OUT_DIR] [FRAMES] [SIZES...]     defaults: /tmp/glimmerly-preview 600 1000x700 1920x1200
# GLIMMERLY_DESKTOP=path/to/glimmerly-desktop.dll runs another build (a copy of an earlier one, to compare).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-/tmp/glimmerly-preview}
frames=${2:-600}
shift $(( $# > 2 ? 2 : $# ))
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(1000x700 1920x1200)
mkdir -p "$out"
[ -d themes/golden-hour ] || scripts/build-themes.sh Release >/dev/null
desktop=${GLIMMERLY_DESKTOP:-}
if [ -z "$desktop" ]; then
  dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
  desktop=src/Desktop/bin/Release/net10.0/glimmerly-desktop.dll
fi
export XDG_CONFIG_HOME="$out/config"
while IFS= read -r theme; do
  for size in "${sizes[@]}"; do
    slug=$(echo "$theme" | tr 'A-Z ' 'a-z-')-$size
    result=$(xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$desktop" --size "$size" \
      --videos "$out/videos" --pictures "$out/pictures" --themes themes \
      --photos demo/photos --theme "$theme" --frames "$frames" --screenshot "$out/$slug.png" 2>/dev/null \
      | grep -A4 '^drew' || true)
    printf '%-18s %-10s %s\n' "$theme" "$size" "$(echo "$result" | tr '\n' ' ')"
  done
done < <(ls themes/*/descriptor.json | xargs -n1 dirname | xargs -n1 basename | while read -r d; do
  python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["Theme_Name"])' "themes/$d/descriptor.json" 2>/dev/null || true
done)
