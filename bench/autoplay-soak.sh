#!/usr/bin/env bash
# Soak: whole visits played by the autoplay in one headless process, then checked:
#   0 errors and 0 exceptions logged, the autoplay ended after its last visit,
#   managed memory after a full collection at the last visit within 10 % of visit 10's,
#   live textures and render targets not growing over the second half (the resource cache holds each background picture
#   once it has been shown, so the first visits may add a few; after that nothing may grow),
#   and the process exits once its last visit is played.
# Also printed: each visit's wall time (from its log line) and the process's peak resident memory.
# Usage: bench/autoplay-soak.sh [VISITS] [SEED]        (default 200 visits, seed 1)
set -euo pipefail
cd "$(dirname "$0")/.."
# The face care measures its surfaces on a graphics device: the headless run borrows one from a display.
if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
visits=${1:-200}
seed=${2:-1}
(( visits >= 20 )) || { echo "autoplay-soak: at least 20 visits, to compare with visit 10" >&2; exit 2; }

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "Building the game (Release)..." >&2
dotnet build -c Release src/Desktop -o "$out/bin" -v q -nologo >/dev/null

start=$(date +%s%N)
status=0
/usr/bin/env dotnet "$out/bin/Blushbox.dll" --headless --autoplay --visits "$visits" --seed "$seed" --data-dir "$out/data" \
  >"$out/run.log" 2>&1 &
pid=$!
# The peak resident memory is read while it runs; a run that has ended but does not exit is stopped after 30 s.
peak_kb=0 hung=0 ended_at=0
while kill -0 "$pid" 2>/dev/null; do
  hwm=$(awk '/^VmHWM:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
  [[ -n "$hwm" ]] && (( hwm > peak_kb )) && peak_kb=$hwm
  if grep -q '^Headless run ended' "$out/run.log"; then
    (( ended_at == 0 )) && ended_at=$(date +%s)
    if (( $(date +%s) - ended_at > 30 )); then hung=1; kill -KILL "$pid" 2>/dev/null || true; fi
  fi
  sleep 0.5
done
wait "$pid" || status=$?
wall_ms=$(( ($(date +%s%N) - start) / 1000000 ))

field() { # visit number, field name -> value from that visit's line
  grep -E "^Autoplay: visit $1 of " "$out/run.log" | sed -E "s/.*managed ([0-9.]+) MB.*, ([0-9]+) textures, ([0-9]+) render targets.*/\\1 \\2 \\3/" |
    awk -v f="$2" '{ if (f == "mb") print $1; else if (f == "tex") print $2; else print $3 }'
}

half=$(( visits / 2 ))
errors=$(grep -c -E '^(error|exception|fatal)' "$out/run.log" || true)
exceptions=$(grep -c -i 'exception' "$out/run.log" || true)
played=$(grep -c -E '^Autoplay: visit [0-9]+ of ' "$out/run.log" || true)
mb10=$(field 10 mb); mbN=$(field "$visits" mb)
tex10=$(field 10 tex); texH=$(field "$half" tex); texN=$(field "$visits" tex)
rt10=$(field 10 rt); rtH=$(field "$half" rt); rtN=$(field "$visits" rt)

echo "date: $(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg)"
echo "visits played: $played of $visits (seed $seed), exit code $status, wall $(awk -v t="$wall_ms" 'BEGIN { printf "%.1f", t / 1000 }') s ($(awk -v t="$wall_ms" -v n="$visits" 'BEGIN { printf "%.2f", t / 1000 / n }') s a visit)"
walls=$(grep -E '^Autoplay: visit [0-9]+ of ' "$out/run.log" | sed -nE 's/.*\(([0-9.]+) s of wall time\).*/\1/p')
if [[ -n "$walls" ]]; then
  echo "wall a visit (in the game): visit 1 $(head -1 <<<"$walls") s, median $(sort -n <<<"$walls" | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }') s, slowest $(sort -n <<<"$walls" | tail -1) s"
fi
echo "peak resident memory: $(awk -v k="$peak_kb" 'BEGIN { printf "%.0f", k / 1024 }') MB"
echo "errors logged: $errors, lines naming an exception: $exceptions"
echo "managed after a full collection: visit 10 ${mb10:-?} MB, visit $visits ${mbN:-?} MB"
echo "live textures: visit 10 ${tex10:-?}, visit $half ${texH:-?}, visit $visits ${texN:-?}"
echo "live render targets: visit 10 ${rt10:-?}, visit $half ${rtH:-?}, visit $visits ${rtN:-?}"

fail=0
(( hung == 0 )) || { echo "FAIL: the run ended but the process did not exit within 30 s"; fail=1; }
[[ $status -eq 0 && $played -eq $visits ]] || { echo "FAIL: the autoplay did not play every visit"; grep -E '^(error|Autoplay: stuck)' "$out/run.log" | head -5; fail=1; }
[[ $errors -eq 0 && $exceptions -eq 0 ]] || { echo "FAIL: errors or exceptions were logged:"; grep -i -E '^(error|exception|fatal)|exception' "$out/run.log" | sort | uniq -c | head -10; fail=1; }
if [[ -n "$mb10" && -n "$mbN" ]]; then
  awk -v a="$mb10" -v b="$mbN" 'BEGIN { exit !(b <= a * 1.10 && b >= a * 0.90) }' || { echo "FAIL: managed memory moved more than 10 % from visit 10's"; fail=1; }
fi
# Fewer at the end is not a leak: a count taken while a closed screen's pictures were still decoding is higher.
[[ -n "$texN" && -n "$rtN" ]] && (( texN <= texH && rtN <= rtH )) || { echo "FAIL: live textures or render targets grew over the second half"; fail=1; }
[[ $fail -eq 0 ]] && echo "soak: passed"
exit $fail
