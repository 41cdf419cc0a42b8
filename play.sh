#!/usr/bin/env bash
# Plays the game in a desktop window (installs the window libraries on a fresh machine first).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/deps.sh
exec dotnet run --project app -c Release -- "$@"
