#!/usr/bin/env bash
# Whole-process start-up timing: from launch to the first frame drawn of the screen after the start-up screen,
# less the 4 s the loading bar is made to take, and the peak resident memory at that point.
# Each run is a first launch in a fresh data folder, with the policy gate off (it would wait for a click).
#
#   bench/startup.sh [RUNS]        (default 5; Release build; under xvfb-run when there is no display)
#
# Aims: excess over the bar's 4 s at most 0.5 s; peak RSS at most 200 MB.
set -euo pipefail
runs=${1:-5}
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build -c Release "$root/src/Desktop" -v quiet -nologo > "$out/build.log" || { cat "$out/build.log"; exit 1; }
exe="$root/src/Desktop/bin/Release/net10.0/Blushbox"
shipped="$root/src/Desktop/bin/Release/net10.0/Content/config/remote_config.json"

wrap=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then wrap=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi

seconds=(); peaks=()
for i in $(seq 1 "$runs"); do
  data="$out/data$i"; mkdir -p "$data"
  sed 's/"show_policy": *true/"show_policy": false/' "$shipped" > "$data/remote.json"
  printf '{ "remoteConfig": { "source": "%s" } }\n' "$data/remote.json" > "$data/settings.json"
  line=$(BLUSHBOX_STARTUP_TRACE=1 timeout 60 "${wrap[@]}" "$exe" --data-dir "$data" 2>/dev/null | grep '^startup-trace:' || true)
  if [ -z "$line" ]; then echo "run $i: no trace line (did the start-up finish?)"; exit 1; fi
  echo "run $i: $line"
  seconds+=("$(sed -E 's/.*seconds=([0-9.]+).*/\1/' <<<"$line")")
  peaks+=("$(sed -E 's/.*peak_rss_mb=([0-9.]+).*/\1/' <<<"$line")")
done

median() { printf '%s\n' "$@" | sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
s=$(median "${seconds[@]}"); p=$(median "${peaks[@]}")
awk -v s="$s" -v p="$p" -v n="$runs" 'BEGIN {
  printf "median of %d: %.3f s to the next screen, %.3f s over the bar'\''s 4 s (aim <= 0.5), peak RSS %.1f MB (aim <= 200)\n", n, s, s - 4, p }'
