#!/usr/bin/env bash
# Mutation testing with Stryker.NET (a local tool, .config/dotnet-tools.json): for each layer named on
# the command line (default: all), mutates src/<Layer> and runs that layer's own tests against every
# mutant, four test runs at a time (tests/<Layer>.Tests/stryker-config.json). A report, not a gate: the
# score is printed and the HTML report left under tests/<Layer>.Tests/StrykerOutput/.
#
#   tests/mutation.sh Toolkit Velmora
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet tool restore >/dev/null
layers=("$@")
[ ${#layers[@]} -gt 0 ] || layers=(Toolkit Velmora Game Device Engine)
for layer in "${layers[@]}"; do
  dir="tests/$layer.Tests"
  [ -f "$dir/stryker-config.json" ] || { echo "no $dir/stryker-config.json" >&2; exit 2; }
  log=$(mktemp)
  (cd "$dir" && dotnet dotnet-stryker 2>&1) | tee "$log" | grep -E "mutants (got status|will be tested)|final mutation score" || true
  score=$(grep -oE "final mutation score is [0-9.]+ %" "$log" | tail -1 || true)
  echo "$layer: ${score:-no score (see the log above)}"
  rm -f "$log"
done
