#!/usr/bin/env bash
# Killed saves: runs the game in autoplay (headless) and kills it with SIGKILL at a random moment, over and over on
# the same data folder, then checks what every kill left on disk:
#   0 unreadable preference files (read as the game reads them, by tests/PrefsWriter --check),
#   0 half-written pictures under a recorded key (every key the save records has its picture, and it is one whole PNG
#   read strictly by tests/PrefsWriter --png: every chunk and checksum, the rows the header promises; so must every
#   finished picture file be),
#   progress never further back than the last completed save: the stage on disk is never below the stage the
#   autoplay reported saved ("stage N saved") in this run or found on disk before it, and no picture once recorded
#   is forgotten.
# A visit takes a few seconds of wall time, so the kills fall from the middle of the start-up to the second visit.
# Usage: bench/killed-saves.sh [RUNS] [SERIES]     (default 1000 runs, spread over 4 series run side by side)
set -euo pipefail
cd "$(dirname "$0")/.."
# The face care measures its surfaces on a graphics device: the headless runs borrow one from a display.
if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
runs=${1:-1000}
series=${2:-4}

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Building the game and the preferences checker (Release)..." >&2
dotnet build -c Release src/Desktop -o "$out/bin" -v q -nologo >/dev/null
dotnet build -c Release tests/PrefsWriter -o "$out/check" -v q -nologo >/dev/null
game="$out/bin/Blushbox.dll"
checker="$out/check/Blushbox.PrefsWriter.dll"

# One series: RUNS_OF_SERIES kills on one data folder. Prints one line per fault and a summary line.
one_series() {
  local s=$1 count=$2 data="$out/data-$s" known=1 recorded=0 unreadable=0 back=0 broken=0 killed=0 ended=0 saves=0 pictures=0
  mkdir -p "$data"
  for ((i = 1; i <= count; i++)); do
    local log="$out/run-$s.log"
    dotnet "$game" --headless --autoplay --visits 100000 --seed "$((s * 100000 + i))" --data-dir "$data" >"$log" 2>&1 &
    local pid=$!
    # 0.3 s to 10.3 s: from the middle of the start-up to the second visit.
    sleep "$(( RANDOM % 10 )).$(( RANDOM % 10 ))$(( RANDOM % 10 ))"
    sleep 0.3
    if kill -KILL "$pid" 2>/dev/null; then killed=$((killed + 1)); else ended=$((ended + 1)); fi
    wait "$pid" 2>/dev/null || true

    local saved
    saved=$(grep -o 'stage [0-9]* saved' "$log" | tail -1 | awk '{print $2}' || true)
    if [[ -n "$saved" ]]; then
      saves=$((saves + $(grep -c 'stage [0-9]* saved' "$log")))
      (( saved > known )) && known=$saved
    fi

    local check status=0
    check=$(dotnet "$checker" --check "$data/prefs.json" USER_DATA) || status=$?
    if (( status != 0 )); then
      unreadable=$((unreadable + 1))
      echo "series $s run $i: $(head -1 <<<"$check")"
      mv "$data/prefs.json" "$data/prefs.json.kept-$i" 2>/dev/null || true
      continue
    fi
    local stage
    stage=$(sed -n 2p <<<"$check" | grep -o '"stageId":[0-9]*' | cut -d: -f2 || true)
    stage=${stage:-1}
    if (( stage < known )); then
      back=$((back + 1))
      echo "series $s run $i: stage $stage on disk, $known was saved"
    else
      known=$stage
    fi

    # Every picture the save records must be there and whole; so must every finished picture file.
    local record files=()
    record=$(sed -n 2p <<<"$check" | grep -o '"characterPhotosInfo":{[^}]*}' || true)
    while read -r character keys; do
      [[ -z "$character" ]] && continue
      for key in ${keys//,/ }; do files+=("$data/character_${character}_${key}.png"); done
    done < <(grep -o '"[0-9]*":\[[^]]*\]' <<<"$record" | sed -E 's/"([0-9]*)":\[([^]]*)\]/\1 \2/')
    if (( ${#files[@]} < recorded )); then
      back=$((back + 1))
      echo "series $s run $i: ${#files[@]} pictures recorded, $recorded were before"
    fi
    (( ${#files[@]} > recorded )) && recorded=${#files[@]}
    while IFS= read -r -d '' picture; do files+=("$picture"); done < <(find "$data" -name '*.png' -print0)
    if (( ${#files[@]} > 0 )); then
      local faults
      faults=$(dotnet "$checker" --png "${files[@]}" | grep -v '^whole ' | sort -u || true)
      if [[ -n "$faults" ]]; then
        broken=$((broken + $(wc -l <<<"$faults")))
        sed "s/^/series $s run $i: /" <<<"$faults"
      fi
    fi
    pictures=$(find "$data" -name '*.png' | wc -l)
  done
  echo "SERIES $s runs $count killed $killed saves_seen $saves unreadable $unreadable back $back broken $broken stage $known pictures $pictures ended $ended"
}

echo "date: $(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg)"
start=$(date +%s)
per=$(( (runs + series - 1) / series ))
for ((s = 1; s <= series; s++)); do
  n=$per
  (( s == series )) && n=$(( runs - per * (series - 1) ))
  one_series "$s" "$n" >"$out/series-$s.txt" &
done
wait
cat "$out"/series-*.txt | grep -v '^SERIES' || true
awk '/^SERIES/ { runs += $4; killed += $6; saves += $8; u += $10; b += $12; p += $14; if ($16 > stage) stage = $16; pics += $18; ended += $20 }
     END { printf "runs %d, killed mid-run %d (ended before the kill %d), completed saves reported %d, unreadable preference files %d, progress lost %d, half-written or missing pictures %d, highest stage %d, pictures kept %d\n", runs, killed, ended, saves, u, b, p, stage, pics
           exit (u + b + p > 0) }' "$out"/series-*.txt
status=$?
echo "wall $(( $(date +%s) - start )) s"
[[ $status -eq 0 ]] && echo "killed saves: passed"
exit $status
