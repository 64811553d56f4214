#!/usr/bin/env bash
# Runs every test project headless; the desktop smoke tests get a virtual display.
# Arguments go to `dotnet test` (for example -c Release, --filter …).
set -uo pipefail
cd "$(dirname "$0")/.."
runner=()
# A display left over from a stopped virtual X server would make the desktop tests' window fail to open.
if [[ "${DISPLAY:-}" =~ ^:([0-9]+)(\.[0-9]+)?$ ]] && [ ! -e "/tmp/.X11-unix/X${BASH_REMATCH[1]}" ]; then
  echo "DISPLAY $DISPLAY has no X server; the tests get a virtual display of their own." >&2
  unset DISPLAY
fi
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi
# The game server's storage contract tests also run against PostgreSQL when it is installed.
. "$(dirname "$0")/postgres.sh"
if [ -z "${BRINEHOLD_TEST_POSTGRES:-}" ]; then postgres_start; trap postgres_stop EXIT; fi
log=$(mktemp)
"${runner[@]}" dotnet test Brinehold.sln "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# One closing line over all test projects.
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -Eo 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "$passed passed, $failed failed, $skipped skipped"
exit "$status"
