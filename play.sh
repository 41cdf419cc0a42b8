#!/usr/bin/env bash
# Plays the game in a desktop window: the published, precompiled program (artifacts/play/), published again
# first whenever a file it is built from changed (scripts/play-build.sh; the first run installs the window
# libraries on a fresh machine and publishes). It plays in a folder of the player's data, where raylib's F12
# screenshots land.
set -euo pipefail
caller=$PWD
cd "$(dirname "$0")"
repo=$PWD
out=$repo/artifacts/play
bash scripts/play-build.sh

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
