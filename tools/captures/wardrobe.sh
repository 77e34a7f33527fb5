#!/usr/bin/env bash
# The tutorial's wardrobe played in the window with real mouse input: from the start the view is dragged to the
# wardrobe's footprints, they are clicked, and the hide ring is held until the run ends, so the last frame
# (written to $1) shows the player hidden. Run it under a virtual display, as the README shows.
set -euo pipefail
out=${1:-/tmp/velta-10-hidden.png}
cd "$(dirname "$0")/../.."
cfg=$(mktemp -d)
log=$(mktemp)
XDG_CONFIG_HOME=$cfg dotnet run --project desktop -c Release -- --chapter 0 --frames 1100 --screenshot "$out" >"$log" 2>&1 &
game=$!
until grep -q "Chapter 0 is in play" "$log"; do
  kill -0 "$game" 2>/dev/null || { cat "$log"; exit 1; }
  sleep 0.2
done
sleep 1
win=$(xdotool search --sync --onlyvisible --name Velta | head -1)
drag() { # from x y by dx dy, in steps, slower than a tap
  xdotool mousemove --window "$win" "$1" "$2" mousedown 1
  for i in $(seq 1 10); do
    xdotool mousemove --window "$win" $(($1 + $3 * i / 10)) $(($2 + $4 * i / 10)); sleep 0.05
  done
  sleep 0.3; xdotool mouseup 1; sleep 0.8
}
# The wardrobe lies about 108 degrees to the left and 24 below the start view (0.625 degrees a pixel).
drag 900 150 -173 0
drag 640 150 0 39
xdotool mousemove --window "$win" 640 360 click 1
sleep 4
# The hide ring, bottom left; held to the end.
[ "${HOLD:-1}" = 1 ] && xdotool mousemove --window "$win" 55 665 mousedown 1
wait "$game"
grep -E "Screenshot|rror" "$log" || true
rm -rf "$cfg" "$log"
