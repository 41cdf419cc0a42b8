#!/usr/bin/env bash
# Plays the game in a desktop window: the published, precompiled program (artifacts/play/), published again
# first whenever a file it is built from changed (the first run installs the window libraries on a fresh
# machine and publishes). It plays in a folder of the player's data, where raylib's F12 screenshots land.
set -euo pipefail
caller=$PWD
cd "$(dirname "$0")"
repo=$PWD
out=$repo/artifacts/play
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

# folder options are the caller's: relative ones are taken from where this script was started
args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --data|--resources|--screenshot)
      args+=("$1")
      shift
      if [ $# -gt 0 ]; then
        case "$1" in /*) args+=("$1") ;; *) args+=("$caller/$1") ;; esac
        shift
      fi
      ;;
    *) args+=("$1"); shift ;;
  esac
done

shots="${XDG_DATA_HOME:-$HOME/.local/share}/Salon/Screenshots"
mkdir -p "$shots"
cd "$shots"
export DOTNET_ROOT="${DOTNET_ROOT:-$(dirname "$(readlink -f "$(command -v dotnet)")")}"
exec "$out/bin/SalonApp" "${args[@]}"
