#!/usr/bin/env bash
# Installs what the build, the tests and the game need on a fresh Debian machine.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
ldconfig -p | grep -q 'libicuuc.so' || need+=(libicu72)
ldconfig -p | grep -q 'libfontconfig.so' || need+=(libfontconfig1)
ldconfig -p | grep -q 'libGL.so.1' || need+=(libgl1 libglx-mesa0)
fc-list :lang=fa 2>/dev/null | grep -q . || need+=(fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO=sudo
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}"
fi
dotnet restore Brinehold.sln
