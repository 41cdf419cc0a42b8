#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for the window, the end-to-end tests (Xvfb, xdotool), the fonts and PostgreSQL.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
dpkg -s libglx-mesa0 >/dev/null 2>&1 || need+=(libglx-mesa0)
dpkg -s libx11-6 >/dev/null 2>&1 || need+=(libx11-6)
dpkg -s libxrandr2 >/dev/null 2>&1 || need+=(libxrandr2)
dpkg -s libxi6 >/dev/null 2>&1 || need+=(libxi6)
dpkg -s libxcursor1 >/dev/null 2>&1 || need+=(libxcursor1)
dpkg -s libxinerama1 >/dev/null 2>&1 || need+=(libxinerama1)
dpkg -s libasound2 >/dev/null 2>&1 || need+=(libasound2)
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core)
dpkg -s x11-utils >/dev/null 2>&1 || need+=(x11-utils)
# the tour moves the window system's own pointer and resizes its window as a player would
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# The service's tests run a throwaway PostgreSQL cluster (initdb and pg_ctl in /usr/lib/postgresql/<version>/bin).
compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null || need+=(postgresql)
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
  echo "installing: ${need[*]}"
  $SUDO apt-get update -qq || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
