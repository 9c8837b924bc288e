#!/usr/bin/env bash
# Refreshes the pictures of docs/: every level under the scripted player, 20 seconds into its play,
# in a 1280x720 window on a virtual X server (needs xvfb-run), without stand-in adverts over the harbour.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/HarbourIsles >/dev/null
game=src/HarbourIsles/bin/Release/net10.0/HarbourIsles.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for level in 1 2 3 4 5 6 7 8 9 10; do
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$data/$level" --reset --level "$level" \
        --autoplay --mute --sdk noad --screenshot "docs/levels/level$level.png"
done
# The ground markers of the trigger areas (yards, markets, upgrade fields), on Level 6 where four show at once.
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$data/markers" --reset --level 6 \
    --autoplay --mute --sdk noad --screenshot docs/ground-markers.png
