#!/usr/bin/env bash
# Publishes the program ./play.sh plays (precompiled, for this machine) into artifacts/play/bin, when a
# file it is built from changed since the last publish (the first run installs the window libraries on
# a fresh machine first). The desktop benchmark times the same build through this script.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$PWD/artifacts/play
sources=(app engine desktop KelvoCore KelvoCalendar salon resources Directory.Build.props Directory.Packages.props global.json)

stale() {
  [ -x "$out/bin/SalonApp" ] && [ -f "$out/published" ] || return 0
  # a changed, added or removed file (its folder changes too) is newer than the last publish
  [ -n "$(find "${sources[@]}" \( -name bin -o -name obj \) -prune -o -newer "$out/published" -print -quit)" ]
}

if stale; then
  bash scripts/deps.sh
  mkdir -p "$out"
  touch "$out/publishing" # the sources as of now: what changes while this builds is built next time
  echo "building the game (once after every change)..."
  dotnet publish app -c Release --use-current-runtime --self-contained false -o "$out/bin" --artifacts-path "$out/build" -v q -nologo
  mv "$out/publishing" "$out/published"
fi
