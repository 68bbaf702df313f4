#!/usr/bin/env bash
# Writes the gallery: docs/images/PLACE-QUALITY.png, a fight in each kind of place at quality off and high, each the
# last frame of a window run of the level played by the human-like bot (under xvfb-run when there is no display).
#
#   bash tools/gallery.sh
#
# GALLERY_OUT (a folder), GALLERY_LEVELS ("place:Level ..."), GALLERY_FRAMES and GALLERY_QUALITIES change what it
# makes; SKYRAIL names a built skyrail.dll to run instead of building src/Skyrail.Desktop.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${GALLERY_OUT:-$root/docs/images}
levels=${GALLERY_LEVELS:-"harbour:FishQuay city:OldTown canyon:RedGully yard:TankFarm"}
frames=${GALLERY_FRAMES:-330}
qualities=${GALLERY_QUALITIES:-"off high"}
program=${SKYRAIL:-}
if [ -z "$program" ]; then
    dotnet build "$root/src/Skyrail.Desktop" -c Release -v quiet -nologo >/dev/null
    program=$root/src/Skyrail.Desktop/bin/Release/net10.0/skyrail.dll
fi

wrap=()
if [ -z "${DISPLAY:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "gallery: no display and no xvfb-run (apt-get install -y xvfb)" >&2; exit 2; }
    wrap=(xvfb-run -a -s "-screen 0 1280x720x24 -noreset")
fi

mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for entry in $levels; do
    place=${entry%%:*}
    level=${entry#*:}
    for quality in $qualities; do
        rm -rf "$data/run" "$out/$place-$quality.png"
        # The same seed and frame count for both qualities: the same moment of the same fight, as near as a
        # window's measured frames allow.
        "${wrap[@]}" dotnet "$program" --level "$level" --autoplay --bot human --seed 3 --frames "$frames" \
            --quality "$quality" --width 1280 --height 720 --screenshot "$out/$place-$quality.png" --data-dir "$data/run" 2>&1 \
            | grep -v "no audio device" || true
        [ -f "$out/$place-$quality.png" ] || { echo "gallery: $level at $quality wrote no picture" >&2; exit 1; }
    done
done
echo "gallery: $(ls "$out" | wc -l) pictures in $out"
