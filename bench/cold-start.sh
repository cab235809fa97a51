#!/usr/bin/env bash
# Cold start of a published build: process start to the end of the first frame (headless, so no
# window or GPU time), median of five runs each for the main menu and the driving level, each on a
# fresh data folder.
#
#   bash bench/cold-start.sh [PUBLISHED_FOLDER]     # default: out/publish/haulroad-linux-x64
set -euo pipefail
DIR=${1:-out/publish/haulroad-linux-x64}
for scene in 0 1; do
  times=()
  for i in 1 2 3 4 5; do
    data=$(mktemp -d)
    start=$(date +%s%N)
    env -i PATH=/usr/bin:/bin HOME="$data" "$DIR/Haulroad" --headless --frames 1 --scene "$scene" --data-dir "$data" >/dev/null
    end=$(date +%s%N)
    times+=($(( (end - start) / 1000000 )))
    rm -rf "$data"
  done
  median=$(printf '%s\n' "${times[@]}" | sort -n | sed -n 3p)
  echo "scene $scene: median ${median} ms (runs: ${times[*]} ms)"
done
