#!/bin/sh
# Damaged stored files: 9,700 seeded cases on the headless host in one process, then about 300 whole starts of the
# real executable (--headless --after 2 --data-dir D, with the screen that reads the record). Prints the counts and
# every failure; exits non-zero on any. Usage: bench/fuzz-stored-files.sh [in-process] [starts] [seed]
set -e
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release src/Desktop -o "$out/game" -v q -nologo >/dev/null
dotnet build -c Release bench/Bench -v q -nologo >/dev/null
dotnet bench/Bench/bin/Release/net10.0/Blushbox.Bench.dll fuzz "${1:-9700}" "${2:-304}" "$out/game/Blushbox.dll" "${3:-24}"
