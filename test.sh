#!/usr/bin/env bash
# Runs every test of the solution. The window tests need a display: without one, the run goes under
# Xvfb when it is installed (apt-get install xvfb), and those tests skip themselves when there is none.
set -uo pipefail
cd "$(dirname "$0")"
log=$(mktemp)
trap 'rm -f "$log"' EXIT
# Build first, then test: the window tests share the display and the machine with nothing but each
# other, instead of with compilers still busy on the later projects.
dotnet build Driftwell.slnx 2>&1 | tee "$log"
if [ "${PIPESTATUS[0]}" -ne 0 ]; then
  echo "the build failed: the errors are above; no test ran"
  exit 1
fi
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test Driftwell.slnx --no-build "$@" -m:1 2>&1 | tee "$log"
else
  dotnet test Driftwell.slnx --no-build "$@" -m:1 2>&1 | tee "$log"
fi
status=${PIPESTATUS[0]}
# One closing line over all test projects.
awk '/(Passed|Failed)! +- +Failed:/ {
       gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
# A test host that crashed ends its project's run early: its remaining tests are in no count above.
if grep -q "Test Run Aborted" "$log"; then
  echo "a test run was aborted (a test host crashed): see above"
fi
exit "$status"
