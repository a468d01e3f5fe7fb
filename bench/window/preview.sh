#!/usr/bin/env bash
# The window's preview speed: each sample theme with the demo photos, at each window size, under Xvfb.
# Prints the window's own figures (fps, median and slowest frame, the stages) and keeps a screenshot of
# each run in the output folder, to look at.
#   bench/window/preview.sh [OUT_DIR] [FRAMES] [SIZES...]     defaults: /tmp/glimmerly-preview 600 1000x700 1920x1200
# GLIMMERLY_DESKTOP=path/to/glimmerly-desktop.dll runs another build (a copy of an earlier one, to compare).
# THEMES="Golden Hour,Party Pulse" runs only those themes (all sample themes otherwise).
# DISPLAY_NUMBER=57 runs Xvfb on that display (one server per run, at the run's size); otherwise xvfb-run
# picks a free display.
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

# One run of the window, on its own X server; prints the window's figures.
run() {
  local size=$1 theme=$2 shot=$3
  local args=(--size "$size" --videos "$out/videos" --pictures "$out/pictures" --themes themes
    --photos demo/photos --theme "$theme" --frames "$frames" --screenshot "$shot")
  if [ -n "${DISPLAY_NUMBER:-}" ]; then
    Xvfb ":$DISPLAY_NUMBER" -screen 0 "${size}x24" -nolisten tcp >/dev/null 2>&1 &
    local xvfb=$!
    sleep 1
    DISPLAY=":$DISPLAY_NUMBER" dotnet "$desktop" "${args[@]}" 2>/dev/null || true
    kill "$xvfb" 2>/dev/null || true
    wait "$xvfb" 2>/dev/null || true
  else
    xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$desktop" "${args[@]}" 2>/dev/null || true
  fi
}

themes() {
  if [ -n "${THEMES:-}" ]; then
    tr ',' '\n' <<<"$THEMES"
    return
  fi
  ls themes/*/descriptor.json | xargs -n1 dirname | xargs -n1 basename | while read -r d; do
    python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["Theme_Name"])' "themes/$d/descriptor.json" 2>/dev/null || true
  done
}

while IFS= read -r theme; do
  for size in "${sizes[@]}"; do
    slug=$(echo "$theme" | tr 'A-Z ' 'a-z-')-$size
    result=$(run "$size" "$theme" "$out/$slug.png" | grep -A5 '^drew' || true)
    printf '%-18s %-10s %s\n' "$theme" "$size" "$(echo "$result" | tr '\n' ' ')"
  done
done < <(themes)
