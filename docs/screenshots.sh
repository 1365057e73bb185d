#!/usr/bin/env bash
# Makes the README's pictures in docs/screenshots/ from the real game window under Xvfb. Run it again whenever a
# screen changes: docs/screenshots.sh [seed]
#
# The save they show (finished dolls on the showroom, their pictures in the gallery) is played by the game itself:
# a headless autoplay of three visits. Needs xvfb-run (Debian: xvfb); openbox for the full-screen picture, since
# SDL cannot go full screen under Xvfb without a window manager (without it that picture is skipped).
set -euo pipefail
cd "$(dirname "$0")/.."

seed=${1:-7}
out=docs/screenshots
mkdir -p "$out"

echo "Building the game (Release)..."
dotnet build -c Release src/Desktop -nologo -v q >/dev/null
game=$(pwd)/src/Desktop/bin/Release/net10.0/Blushbox.dll

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

played=$work/played
echo "Playing three visits headless (seed $seed) for a save with dolls and pictures..."
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --headless --autoplay --visits 3 --seed "$seed" \
  --data-dir "$played" >"$work/autoplay.log" 2>&1 || { cat "$work/autoplay.log"; exit 1; }

# shot NAME SCENE SECONDS WIDTH HEIGHT full|window SAVE|-
# The window is placed to fill a virtual screen of WIDTH x HEIGHT (or starts full screen on it), opens SCENE on a
# copy of SAVE (or a fresh data folder) and saves what it shows after SECONDS.
shot() {
  local name=$1 scene=$2 after=$3 width=$4 height=$5 mode=$6 save=$7
  local data=$work/$name full=false
  mkdir -p "$data"
  if [ "$save" != - ]; then cp -r "$save/." "$data/"; fi
  if [ "$mode" = full ]; then
    if ! command -v openbox >/dev/null; then echo "skipped $name: full screen needs openbox"; return; fi
    full=true
  fi
  printf '{"X":0,"Y":0,"Width":%d,"Height":%d,"FullScreen":%s}\n' "$width" "$height" "$full" >"$data/window.json"
  local run="dotnet '$game' --data-dir '$data' --scene $scene --screenshot '$(pwd)/$out/$name.png' --after $after"
  if [ "$full" = true ]; then run="openbox >/dev/null 2>&1 & sleep 1; $run"; fi
  xvfb-run -a -s "-screen 0 ${width}x${height}x24" sh -c "$run" >"$work/$name.log" 2>&1 \
    || { cat "$work/$name.log"; exit 1; }
  echo "$out/$name.png"
}

shot showroom   Showroom        3   540 960  window "$played"
shot face-care  FaceCareClean   4.5 540 960  window -
shot hair       DressroomHair   4   540 960  window -
shot gallery    Gallery         3   540 960  window "$played"
shot landscape  Showroom        3 1600 900  window "$played"
shot fullscreen DressroomHair   4 1920 1080 full   -
