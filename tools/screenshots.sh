#!/usr/bin/env bash
# Plays a new game with the built-in player at 1280x720 and at 960x540, each in a fresh save folder, and
# takes a picture every few seconds: the base, the walk to the portal, the dungeon's start, the first
# fight, the boss, the chests and the way home. Pictures go to shots/<size>/NN-s.png (NN seconds in).
# The game steps a fixed 1/60 s a frame, so the pictures show the same moments on a fast or a slow machine.
# Usage: tools/screenshots.sh [output folder]   (needs xvfb-run where there is no display)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-shots}"
dotnet build src/App -c Release -v quiet -nologo >/dev/null
run=(dotnet src/App/bin/Release/net10.0/Delvehold.dll)
if [ -z "${DISPLAY:-}" ]; then
  run=(xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
fi
for size in 1280x720 960x540; do
  folder="$out/$size"
  mkdir -p "$folder"
  saves="$(mktemp -d)"
  script="$(mktemp)"
  for t in $(seq 2 3 59); do
    printf '%s screenshot %s/%02d-s.png\n' "$t" "$folder" "$t" >> "$script"
  done
  echo "60 quit" >> "$script"
  "${run[@]}" --size "$size" --seed 3 --fixed-step --autoplay --save-dir "$saves" --script "$script" > "$folder/run.log" 2>&1 || true
  rm -rf "$saves" "$script"
  echo "$folder: $(ls "$folder"/*.png | wc -l) pictures"
done
