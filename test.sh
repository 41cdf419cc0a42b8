#!/usr/bin/env bash
# Runs every test. The end-to-end tests open real windows under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/deps.sh
dotnet restore Salon.slnx -v q
# the runtime and precompiler packs of a self-contained linux-x64 publish (the published-build test makes one)
restore_tmp=$(mktemp -d) && dotnet restore app -r linux-x64 --artifacts-path "$restore_tmp" -v q && rm -rf "$restore_tmp"
dotnet build Salon.slnx -c Release --no-restore -v q -nologo
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test Salon.slnx -c Release --no-build -v q -nologo "$@"
