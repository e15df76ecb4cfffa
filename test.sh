#!/usr/bin/env bash
# Builds everything and runs every test: the headless suites, then the window suite under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"

log=$(mktemp)
trap 'rm -f "$log"' EXIT

dotnet build Corvale.slnx -c Release -nologo -v quiet

headless=(tests/Corvale.Engine.Tests tests/Corvale.Game.Tests tests/Corvale.Tools.Tests)
status=0
for project in "${headless[@]}"; do
  env -u DISPLAY dotnet test "$project" -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=1
done

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "xvfb-run is missing: the window tests need it (apt-get install xvfb xauth)" >&2
  exit 1
fi
# -noreset: otherwise the X server resets whenever its last client leaves (each run of the executable
# in the suite), and a window that connects during the reset cannot open.
xvfb-run -a -s "-screen 0 1280x720x24 -noreset" \
  dotnet test tests/Corvale.Window.Tests -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=1

passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
if grep -q "Test host process crashed" "$log"; then
  echo "a test host crashed (see above): the run fails" >&2
fi
[ "$failed" -eq 0 ] && [ "$status" -eq 0 ]
