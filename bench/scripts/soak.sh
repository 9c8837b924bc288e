#!/usr/bin/env bash
# A long headless run of the scripted player through the campaign and on, with the gold ledger:
# prints the memory at the start and the end, the error lines and the ledger's totals.
#   bench/scripts/soak.sh [FRAMES]      (default 1,000,000 frames, about 4.6 hours of game time)
set -uo pipefail
cd "$(dirname "$0")/../.."
frames=${1:-1000000}
dotnet build -c Release src/HarbourIsles >/dev/null || { echo "build failed" >&2; exit 1; }
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
start=$(date +%s)
dotnet src/HarbourIsles/bin/Release/net10.0/HarbourIsles.dll --headless --reset --autoplay --frames "$frames" --ledger --data-dir "$data" > "$data/out.txt" 2>&1
status=$?
log="$data/HarbourIsles.log"
echo "Soak: $frames frames in $(( $(date +%s) - start )) s, exit code $status."
grep -h "Memory after" "$log" | sed 's/^.*\] //'
echo "Error lines: $(grep -c '\[ERROR\]' "$log")"
grep -h '\[ERROR\]' "$log" | sed 's/^.*\] //' | sort | uniq -c | sort -rn | head -5
grep -h "^Gold ledger, [0-9]* level" "$data/out.txt" | tail -1
grep -h "NOT balanced" "$data/out.txt" | head -5
exit "$status"
