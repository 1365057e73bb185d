#!/usr/bin/env bash
# Whole-process figures of the game, with public tools only:
#   headless 300 frames (wall time, peak RSS), window to first frame, longest frame after it, peak RSS of a window,
#   and the dolls' first whole frame against the first frame of the same window without a doll (Template), in one run.
# Usage: bench/process-figures.sh [SCENE ...]      (default: DollDemo)
#        bench/process-figures.sh --visit [SEED]     frames over 50 ms in a whole autoplay visit in the window, with
#                                                    the screen each was in and what its updates and draw took
# Needs /usr/bin/time (GNU time: apt-get install -y time) and, for the window runs, xvfb-run unless DISPLAY is set.
set -euo pipefail
cd "$(dirname "$0")/.."

if [[ ! -x /usr/bin/time ]] || ! /usr/bin/time -v true >/dev/null 2>&1; then
  echo "process-figures: GNU time is missing (/usr/bin/time -v); install it with: apt-get install -y time" >&2
  exit 2
fi

scenes=("$@")
[[ ${#scenes[@]} -eq 0 ]] && scenes=(DollDemo)

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Building the game (Release)..." >&2
dotnet build -c Release src/Desktop -o "$out/bin" -v q -nologo >/dev/null
game="$out/bin/Blushbox.dll"

window() {
  if [[ -n "${DISPLAY:-}" ]]; then "$@"
  elif command -v xvfb-run >/dev/null; then xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
  else echo "process-figures: no DISPLAY and no xvfb-run; window figures skipped" >&2; return 3
  fi
}

peak() { awk -F': ' '/Maximum resident set size/ {printf "%.0f MB", $2/1024}' "$1"; }
wall() { awk -F': ' '/Elapsed \(wall clock\)/ {print $2}' "$1"; }

echo "date: $(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg)"

if [[ "${scenes[0]}" == "--visit" ]]; then
  seed="${scenes[1]:-3}"
  data=$(mktemp -d -p "$out")
  BLUSHBOX_STEP_TRACE=1 window dotnet "$game" --data-dir "$data" --autoplay --visits 1 --seed "$seed" >"$out/visit.log" 2>&1 || true
  grep -q "Autoplay: 1 visit played" "$out/visit.log" || { echo "process-figures: the visit did not finish; its log:" >&2; cat "$out/visit.log" >&2; exit 1; }
  echo "whole visit, seed $seed: $(grep -c 'long frame' "$out/visit.log" || true) frames over 50 ms"
  grep -E "scene '[A-Za-z]+' built|long frame" "$out/visit.log" | sed 's/^step-trace: *//'
  exit 0
fi

# The same window with no doll, in the same run: what a doll costs is her time past its first frame.
bare="?"
if [[ " ${scenes[*]} " != *" Template "* ]]; then
  data=$(mktemp -d -p "$out")
  window /usr/bin/time -v -o "$out/bare.time" dotnet "$game" --data-dir "$data" --scene Template --verbose --screenshot "$out/bare.png" --after 3 >"$out/bare.log" 2>&1 || true
  bare=$(grep -o 'First frame shown [0-9]* ms' "$out/bare.log" | grep -o '[0-9]*' || echo "?")
  echo "Template (no doll) window 3 s: peak RSS $(peak "$out/bare.time"), first frame ${bare} ms after the window"
fi
for scene in "${scenes[@]}"; do
  data=$(mktemp -d -p "$out")
  /usr/bin/time -v -o "$out/headless.time" dotnet "$game" --data-dir "$data" --headless --scene "$scene" --after 5 >"$out/headless.log" 2>&1 || true
  echo "$scene headless 300 frames: wall $(wall "$out/headless.time"), peak RSS $(peak "$out/headless.time")"

  data=$(mktemp -d -p "$out")
  window /usr/bin/time -v -o "$out/window.time" dotnet "$game" --data-dir "$data" --scene "$scene" --verbose --screenshot "$out/shot.png" --after 3 >"$out/window.log" 2>&1 || true
  first=$(grep -o 'First frame shown [0-9]* ms' "$out/window.log" | grep -o '[0-9]*' || echo "?")
  longest=$(grep -o 'Longest frame after the first: [0-9.]* ms' "$out/window.log" | grep -o '[0-9.]* ms' || echo "?")
  dolls=$(grep -o 'Every puppet drawn whole [0-9]* ms' "$out/window.log" | grep -o '[0-9]*' || echo "-")
  cost="-"
  if [[ "$dolls" =~ ^[0-9]+$ && "$bare" =~ ^[0-9]+$ ]]; then cost="$((dolls - bare)) ms"; fi
  echo "$scene window 3 s: peak RSS $(peak "$out/window.time"), first frame ${first} ms after the window, dolls drawn whole ${dolls} ms (${cost} past the bare window's first frame), longest frame after the first ${longest}"
done
