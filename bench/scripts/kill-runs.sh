#!/usr/bin/env bash
# Kills the real executable at random moments while it saves every frame, a given number of times,
# and after each kill opens what it left with the game's own loader: the store must open cleanly
# (no damaged file set aside, no fall-back to the backup). Prints one line of totals.
#   bench/scripts/kill-runs.sh [KILLS] [LANES]      (default 1000 kills in 4 parallel lanes)
set -uo pipefail
cd "$(dirname "$0")/../.."
kills=${1:-1000}
lanes=${2:-4}
dotnet build -c Release src/HarbourIsles >/dev/null || { echo "build failed" >&2; exit 1; }
exe=src/HarbourIsles/bin/Release/net10.0/HarbourIsles.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

lane() {
    local id=$1 count=$2 data="$work/lane$1" bad=0 done=0
    RANDOM=$((id * 7919 + 17))
    for ((k = 0; k < count; k++)); do
        local reset=()
        [ "$k" -eq 0 ] && reset=(--reset)
        local before=0
        [ -f "$data/preferences.dat" ] && before=$(stat -c %y "$data/preferences.dat" 2>/dev/null)
        dotnet "$exe" --headless "${reset[@]}" --autoplay --frames 100000000 --save-every 1 --data-dir "$data" >/dev/null 2>&1 &
        local pid=$!
        # Saving has begun once this run has put a store of its own in place.
        for ((w = 0; w < 6000; w++)); do
            local now=0
            [ -f "$data/preferences.dat" ] && now=$(stat -c %y "$data/preferences.dat" 2>/dev/null)
            [ "$now" != "0" ] && [ "$now" != "$before" ] && break
            sleep 0.01
        done
        sleep "0.$(printf '%03d' $((RANDOM % 400)))"
        kill -9 "$pid" 2>/dev/null
        wait "$pid" 2>/dev/null
        rm -rf "$data-check"
        mkdir -p "$data-check"
        cp "$data"/preferences.dat* "$data-check"/ 2>/dev/null
        dotnet "$exe" --headless --frames 0 --data-dir "$data-check" >/dev/null 2>&1
        if ls "$data-check"/*.damaged-* >/dev/null 2>&1 \
            || grep -qE '\[ERROR\] (Preferences|Could not read preferences)|restored from the backup' "$data-check/HarbourIsles.log"; then
            bad=$((bad + 1))
            grep -E 'Preferences|preferences' "$data-check/HarbourIsles.log" | head -3 >&2
        fi
        done=$((done + 1))
    done
    echo "$done $bad" > "$work/result$id"
}

start=$(date +%s)
per=$(((kills + lanes - 1) / lanes))
for ((l = 0; l < lanes; l++)); do lane "$l" "$per" & done
wait
total=0
damaged=0
for ((l = 0; l < lanes; l++)); do
    read -r d b < "$work/result$l"
    total=$((total + d))
    damaged=$((damaged + b))
done
echo "Kill runs: $total kills while saving every frame, $damaged stores that did not open cleanly, in $(( $(date +%s) - start )) s."
[ "$damaged" -eq 0 ]
