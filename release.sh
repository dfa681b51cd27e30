#!/usr/bin/env bash
# Builds the release archives into dist/, one per platform, named with the version in
# src/Bakery/Bakery.csproj: ./release.sh builds all four, ./release.sh linux-x64 just that one.
# Each is the game with its own .NET runtime (no SDK needed to play): linux and macOS as .tar.gz,
# Windows as .zip.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) echo "release.sh: no release for '$rid' (one of: ${all[*]})" >&2; exit 2 ;; esac
done

version=$(dotnet msbuild src/Bakery/Bakery.csproj -getProperty:Version)
mkdir -p dist
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The icon is drawn by the game's own code; written once, shipped in every archive.
dotnet run --project src/Bakery -c Release -- --write-icon "$work/hollowbrook-bakery.png" >/dev/null

for rid in "${rids[@]}"; do
  name="HollowbrookBakery-$version-$rid"
  out="$work/$name"
  echo "== $name"
  # Embedded symbols in every assembly: line numbers in crash reports, no .pdb files beside the game.
  dotnet publish src/Bakery/Bakery.csproj -p:PublishProfile="$rid" -p:DebugType=embedded -o "$out" --nologo -v quiet
  cp "$work/hollowbrook-bakery.png" "$out/"
  if [ "$rid" = linux-x64 ]; then
    cp src/Bakery/release/linux/hollowbrook-bakery.desktop src/Bakery/release/linux/install-desktop-entry.sh "$out/"
  fi
  rm -f "dist/$name.tar.gz" "dist/$name.zip"
  case "$rid" in
    win-*)
      if command -v zip >/dev/null 2>&1; then (cd "$work" && zip -qr9 "$OLDPWD/dist/$name.zip" "$name")
      else (cd "$work" && python3 -m zipfile -c "$OLDPWD/dist/$name.zip" "$name"); fi
      echo "   dist/$name.zip" ;;
    *)
      tar -C "$work" -czf "dist/$name.tar.gz" "$name"
      echo "   dist/$name.tar.gz" ;;
  esac
done
