#!/usr/bin/env bash
# Makes the player's builds: one self-contained folder per platform under artifacts/publish/<rid>/
# and one archive of each beside it (docs/publishing.md says how to start and sign them).
#   build/publish.sh                 every platform: linux-x64, win-x64, osx-arm64
#   build/publish.sh linux-x64 ...   only those named
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

project=src/HarbourIsles/HarbourIsles.csproj
out=artifacts/publish
version=$(git describe --tags --always --dirty 2>/dev/null || echo local)
# The Mac bundle wants a plain number as its build number.
build_number=$(git rev-list --count HEAD 2>/dev/null || echo 1)

if [ "$#" -gt 0 ]; then
    rids=("$@")
else
    rids=(linux-x64 win-x64 osx-arm64)
fi

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64 | win-x64 | osx-arm64) ;;
        *) echo "publish.sh: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
done

mkdir -p "$out"
for rid in "${rids[@]}"; do
    folder="$out/$rid"
    # A Mac program is a bundle: the published files are Contents/MacOS of HarbourIsles.app, which is
    # what gets signed and notarised on a Mac (docs/publishing.md).
    payload="$folder"
    [ "$rid" = osx-arm64 ] && payload="$folder/HarbourIsles.app/Contents/MacOS"
    rm -rf "$folder"
    echo "== $rid"
    dotnet publish "$project" -c Release -r "$rid" --self-contained -o "$payload" -nologo -v quiet

    # A build without its assets or its font starts with an error and no text, so check before packing.
    for needed in assets/fonts/DejaVuSans-Bold.ttf assets/scenes; do
        if [ ! -e "$payload/$needed" ]; then
            echo "publish.sh: $payload lacks $needed" >&2
            exit 1
        fi
    done

    archive="$out/HarbourIsles-$version-$rid"
    case "$rid" in
        linux-x64)
            tar -C "$out" -czf "$archive.tar.gz" --transform "s,^$rid,HarbourIsles-$rid," "$rid"
            echo "   $folder, $archive.tar.gz"
            ;;
        win-x64)
            rm -f "$archive.zip"
            (cd "$folder" && zip -qr "../$(basename "$archive").zip" .)
            echo "   $folder, $archive.zip"
            ;;
        osx-arm64)
            sed "s/@BUILD@/$build_number/" build/macos/Info.plist > "$folder/HarbourIsles.app/Contents/Info.plist"
            tar -C "$folder" -czf "$archive.tar.gz" HarbourIsles.app
            echo "   $folder/HarbourIsles.app (unsigned), $archive.tar.gz"
            ;;
    esac
done
