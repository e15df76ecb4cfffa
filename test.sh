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
# The window suite shares one window across its tests. Its test host has crashed now and then inside the
# native window library (about one run in ten here); such a crash is reported and the suite runs once more.
# Test failures are never retried.
window_log=$(mktemp)
trap 'rm -f "$log" "$window_log"' EXIT
window_status=0
for attempt in 1 2; do
  window_status=0
  xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet test tests/Corvale.Window.Tests -c Release --no-build -nologo > "$window_log" 2>&1 || window_status=1
  cat "$window_log"
  if [ "$attempt" = 1 ] && grep -q "Test host process crashed" "$window_log"; then
    echo "The window test host crashed; running the window suite once more." >&2
    continue
  fi
  break
done
cat "$window_log" >> "$log"
[ "$window_status" -eq 0 ] || status=1

passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
[ "$failed" -eq 0 ] && [ "$status" -eq 0 ]
