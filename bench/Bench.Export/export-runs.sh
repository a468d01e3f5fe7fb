#!/usr/bin/env bash
# Times the demo export of several builds of the command line, interleaved: run 1 of each build, then run 2 of
# each, and so on, so the machine's changing load falls on all of them alike.
# Usage: bench/Bench.Export/export-runs.sh RUNS LABEL=PATH/glimmerly.dll [LABEL=PATH ...]
# Prints per run: the wall time of the process, the recording's span (from the progress line "0%" to "100%"),
# the CPU time of the process and its children (ffmpeg), and the machine's load average at the start.
set -euo pipefail
runs=$1; shift
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
for ((r = 1; r <= runs; r++)); do
  for build in "$@"; do
    label=${build%%=*}; dll=${build#*=}
    load=$(cut -d' ' -f1 /proc/loadavg)
    rm -f "$out/$label.mp4"
    start=$(date +%s.%N); first=""; last=""
    while IFS= read -r line; do
      now=$(date +%s.%N)
      case "$line" in
        *" 0%") first=$now ;;
        *"100%") last=$now ;;
      esac
      printf '%s\n' "$line" >> "$out/log"
    done < <(/usr/bin/time -f "cpu %U %S" -o "$out/time" dotnet "$dll" render --theme "Golden Hour" --out "$out/$label.mp4" 2>&1)
    end=$(date +%s.%N)
    if [ -z "$first" ] || [ -z "$last" ] || [ ! -s "$out/$label.mp4" ]; then
      echo "$label run $r failed:" >&2; cat "$out/log" >&2; exit 1
    fi
    : > "$out/log"
    read -r _ user sys < "$out/time"
    printf '%-10s run %d  load %5s  wall %5.2f s  recording %5.2f s  cpu %5.1f s\n' "$label" "$r" "$load" \
      "$(echo "$end - $start" | bc)" "$(echo "$last - $first" | bc)" "$(echo "$user + $sys" | bc)"
  done
done
