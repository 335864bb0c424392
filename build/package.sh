#!/usr/bin/env bash
# Publishes the game and the leaderboard service for one system and packs each into dist/:
#   build/package.sh RID        (linux-x64, win-x64, osx-arm64, ...)
# gives dist/kelvo-chase-VERSION-RID.tar.gz (a .zip for Windows) and
# dist/kelvo-chase-leaderboard-VERSION-RID.tar.gz (.zip), each one folder of the same name that
# carries the .NET runtime: unpack and run, nothing else to install.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "$#" -ne 1 ] || [ -z "$1" ]; then
    echo "Usage: build/package.sh RID   (for example linux-x64, win-x64, osx-arm64)" >&2
    exit 2
fi
rid="$1"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
version="$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)"
mkdir -p dist

pack() {
    local project="$1" name="$2"
    local folder="$name-$version-$rid"
    rm -rf "dist/$folder" "dist/$folder.tar.gz" "dist/$folder.zip"
    dotnet publish "$project" -c Release -r "$rid" -o "dist/$folder" -nologo -v quiet
    case "$rid" in
        win-*) (cd dist && zip -q -r -9 "$folder.zip" "$folder"); archive="dist/$folder.zip" ;;
        *) tar -C dist -czf "dist/$folder.tar.gz" "$folder"; archive="dist/$folder.tar.gz" ;;
    esac
    echo "$archive: $(du -sh "dist/$folder" | cut -f1) unpacked, $(du -h "$archive" | cut -f1) packed"
}

pack src/Desktop kelvo-chase
pack src/Leaderboard kelvo-chase-leaderboard
