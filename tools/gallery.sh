#!/usr/bin/env bash
# Writes the gallery: docs/images/PLACE-QUALITY.png, a fight in each kind of place at quality off and high. Each level
# is played once headless by the human-like bot and recorded; the recording is then replayed in the window (under
# xvfb-run when there is no display) once per quality, so every picture of a place shows the very same moment.
#
#   bash tools/gallery.sh
#
# GALLERY_OUT (a folder), GALLERY_LEVELS ("place:Level ..."), GALLERY_FRAMES and GALLERY_QUALITIES change what it
# makes; SKYRAIL names a built skyrail.dll to run instead of building src/Skyrail.Desktop.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${GALLERY_OUT:-$root/docs/images}
levels=${GALLERY_LEVELS:-"harbour:FishQuay city:OldTown canyon:RedGully yard:TankFarm"}
frames=${GALLERY_FRAMES:-280}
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
    rm -rf "$data/run"
    dotnet "$program" --headless --level "$level" --autoplay --bot human --seed 3 --frames "$frames" \
        --record "$data/$level.rec" --data-dir "$data/run" >/dev/null
    for quality in $qualities; do
        rm -rf "$data/run" "$out/$place-$quality.png"
        "${wrap[@]}" dotnet "$program" --replay "$data/$level.rec" --quality "$quality" \
            --screenshot "$out/$place-$quality.png" --data-dir "$data/run" 2>&1 | grep -v "no audio device" || true
        [ -f "$out/$place-$quality.png" ] || { echo "gallery: $level at $quality wrote no picture" >&2; exit 1; }
    done
done
echo "gallery: $(ls "$out" | wc -l) pictures in $out"
