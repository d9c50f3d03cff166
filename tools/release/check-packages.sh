#!/usr/bin/env bash
# Packs the engine, the desktop host and the framework projects, then builds and runs the sample in
# samples/PackagedScene from those packages alone (a private package folder, no project references).
# usage: tools/release/check-packages.sh [OUT_DIR]   (the packages stay in OUT_DIR, default artifacts/packages)
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$(realpath -m "${1:-artifacts/packages}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

rm -rf "$out"
timeout 600 dotnet pack SlotGame.slnx -c Release -o "$out" --nologo -v quiet
for id in Korvel.Engine Korvel.Engine.Desktop Korvel.Framework.Core Korvel.Framework.Engine Korvel.Framework.Tween Korvel.Framework.Android; do
  for ext in nupkg snupkg; do
    [ -f "$out/$id.1.0.0.$ext" ] || { echo "check-packages: $id.1.0.0.$ext was not packed" >&2; exit 1; }
  done
  listing=$(unzip -l "$out/$id.1.0.0.nupkg")
  for part in README.md "lib/net10.0/.*\.xml"; do
    grep -Eq "$part" <<<"$listing" || { echo "check-packages: $id lacks $part" >&2; exit 1; }
  done
done

# A copy of the sample outside the repository, so nothing of the repository's build reaches it.
cp -r samples/PackagedScene samples/Directory.Build.props samples/Directory.Packages.props "$work/"
cd "$work/PackagedScene"
timeout 300 dotnet build -c Release --nologo -v quiet -p:RestorePackagesPath="$work/nuget" -p:RestoreAdditionalProjectSources="$out"
output=$(timeout 60 dotnet bin/Release/net10.0/PackagedScene.dll)
echo "$output"
[ "$output" = "packaged scene: clicks 2, tween 1.0" ] || { echo "check-packages: the sample did not run as it should" >&2; exit 1; }
echo "check-packages: six packages, and the sample builds and runs from them"
