#!/usr/bin/env bash
# Runs every test project headless; the desktop smoke tests get a virtual display.
set -euo pipefail
cd "$(dirname "$0")/.."
runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi
"${runner[@]}" dotnet test Brinehold.sln "$@"
