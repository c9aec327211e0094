#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for the window, the render tests and the fonts.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0 libegl1)
dpkg -s fonts-noto-cjk >/dev/null 2>&1 || need+=(fonts-noto-cjk)
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core)
dpkg -s libpulse0 >/dev/null 2>&1 || need+=(libpulse0)
# The release test serves a player's copy from nginx with a small login service in Python.
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx-light)
command -v python3 >/dev/null 2>&1 || need+=(python3)
# The Windows build is started under Wine to its first frames.
command -v wine >/dev/null 2>&1 || need+=(wine wine64)
command -v espeak-ng >/dev/null 2>&1 || need+=(espeak-ng)
command -v gcc >/dev/null 2>&1 || need+=(gcc)
command -v luacheck >/dev/null 2>&1 || need+=(lua-check)
# The module benchmark's single run times the lpeg workloads in the standalone interpreter too.
command -v lua5.4 >/dev/null 2>&1 || need+=(lua5.4)
dpkg -s lua-lpeg >/dev/null 2>&1 || need+=(lua-lpeg)
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -eq 0 ] || SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
