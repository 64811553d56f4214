#!/usr/bin/env bash
# Installs what the build, the tests and the game need on a fresh Debian machine.
set -euo pipefail
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
ldconfig -p | grep -q 'libicuuc.so' || need+=(libicu72)
ldconfig -p | grep -q 'libfontconfig.so' || need+=(libfontconfig1)
ldconfig -p | grep -q 'libGL.so.1' || need+=(libgl1 libglx-mesa0)
# The game server's storage tests start a throwaway PostgreSQL server.
command -v pg_ctl >/dev/null 2>&1 || ls /usr/lib/postgresql/*/bin/pg_ctl >/dev/null 2>&1 || need+=(postgresql)
command -v fc-list >/dev/null 2>&1 || need+=(fontconfig)
fc-list :lang=fa 2>/dev/null | grep -q . || need+=(fonts-dejavu-core)
# The window library loads the X11 client libraries at run time (XInput for raw clicks; XTest for the input tests).
for pair in libX11.so.6:libx11-6 libXrandr.so.2:libxrandr2 libXi.so.6:libxi6 libXcursor.so.1:libxcursor1 \
            libXinerama.so.1:libxinerama1 libasound.so.2:libasound2 libXtst.so.6:libxtst6; do
  ldconfig -p | grep -q "${pair%%:*}" || need+=("${pair##*:}")
done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO=sudo
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}"
fi
dotnet restore Brinehold.sln
