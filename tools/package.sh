#!/usr/bin/env bash
# Publishes the game for players and packs one archive per platform into dist/: the program, raylib's library for
# that platform, content/ and PLAYERS.txt. linux-x64 is a native program (needs clang and zlib1g-dev to build);
# win-x64 and osx-arm64 are self-contained single-file programs. Usage: tools/package.sh [RID ...]
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p dist
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

players_text() {
  local rid=$1 program=$2 data=$3
  cat <<TEXT
Skyrail: a 3D on-rails action game. Build $rid.

Starting: unpack the archive anywhere and run $program in its folder (keep content/ and the raylib
library beside it). Nothing else needs installing but the system's graphics drivers.
$(case $rid in
  linux-*) echo "On Linux the OpenGL and X11 libraries are needed (Debian/Ubuntu: libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1).";;
  osx-*) echo "On macOS the program is built on Linux and not signed: once, in its folder, run"
         echo "  xattr -dr com.apple.quarantine . && codesign --force --sign - skyrail libraylib.dylib"
         echo "(an ad-hoc signature, which Apple silicon asks of every program), then start ./skyrail.";;
  win-*) echo "On Windows Defender SmartScreen may ask once: More info > Run anyway.";;
esac)

Progress: your level and settings are kept in $data
(settings.json; analytics/ holds the level start and finish records). Start with --reset-progress to
begin again, or --data-dir DIR to keep them elsewhere; --help lists every option.

Playing: click (or tap) to start. Drag anywhere to move the aim reticle and hold the button down to fire.
The round buttons at the bottom right pick the weapons. A gamepad plays too: left stick aims, right trigger
fires, X / Y / B pick the weapons, A starts and presses buttons, Start pauses.

Keys:
  1, 2, 3        twin guns, rocket launcher, freeze gun
  Esc or P       pause (Resume, Settings, Quit)
  Alt+Enter, F11 fullscreen on and off
  F12            screenshot into the progress folder's screenshots/
  F1             designer overlay (frame rate, draw counts)
TEXT
}

for rid in "${rids[@]}"; do
  out="$work/skyrail-$rid"
  start=$(date +%s)
  dotnet publish src/Skyrail.Desktop -c Release -r "$rid" -o "$out" >/dev/null
  rm -f "$out"/*.pdb "$out"/*.dbg
  case $rid in
    win-*) program=skyrail.exe; data='%LOCALAPPDATA%\skyrail';;
    osx-*) program=./skyrail; data='~/Library/Application Support/skyrail';;
    *) program=./skyrail; data='~/.local/share/skyrail (or $XDG_DATA_HOME/skyrail)';;
  esac
  players_text "$rid" "$program" "$data" > "$out/PLAYERS.txt"
  rm -f "dist/skyrail-$rid".*
  case $rid in
    win-*) (cd "$work" && python3 -m zipfile -c "$OLDPWD/dist/skyrail-$rid.zip" "skyrail-$rid") ; archive="dist/skyrail-$rid.zip";;
    *) tar -C "$work" -czf "dist/skyrail-$rid.tar.gz" "skyrail-$rid"; archive="dist/skyrail-$rid.tar.gz";;
  esac
  echo "$archive: $(du -h "$archive" | cut -f1), published in $(( $(date +%s) - start )) s"
done
