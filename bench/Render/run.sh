#!/usr/bin/env bash
# Frame rates and start-up of the engine's Raylib renderer next to bare Raylib-cs programs, in one run.
# Needs a display: run as   xvfb-run -a -s "-screen 0 1280x1024x24" bench/Render/run.sh [rounds] [starts]
# Each round runs every scene and loop once, interleaved, so a busy machine slows all of them alike;
# report the median of the rounds. Start-up is timed from outside, whole processes, the two programs
# taking turns; nothing beyond bash, date and sort is needed.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
rounds="${1:-3}"
starts="${2:-30}"
export DRIFTWELL_BUILD_ROOT="${DRIFTWELL_BUILD_ROOT:-/tmp/build-render-bench}"
for p in RenderFps FirstFrame BareFirstFrame; do
  dotnet build -c Release -v q -nologo "$here/$p" >/dev/null
done
bin="$DRIFTWELL_BUILD_ROOT/bin"
fps="dotnet $bin/RenderFps/Release/net10.0/Driftwell.RenderFps.dll"

echo "# frame rate, uncapped, 540 x 960 (scene, loop, fps, drawn)"
for round in $(seq "$rounds"); do
  for scene in boxes boxes-all-in-view; do
    for loop in ours drawmesh instanced; do $fps "$scene" "$loop" 600; done
  done
  for loop in ours drawmesh; do $fps demo "$loop" 2000; done
done

# Microseconds of one whole run of a command, its output dropped.
elapsed_us() {
  local start end
  start=$(date +%s%N)
  "$@" >/dev/null 2>&1
  end=$(date +%s%N)
  echo $(((end - start) / 1000))
}

# Prints "median min max" in milliseconds of the microsecond figures in a file.
summary() {
  sort -n "$1" | awk '{ v[NR] = $1 } END {
    m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "median %.1f ms, min %.1f ms, max %.1f ms (%d runs)\n", m / 1000, v[1] / 1000, v[NR] / 1000, NR }'
}

echo "# start-up to the first drawn frame (whole processes, $starts runs each after 3 warm-ups, taking turns)"
bare=(dotnet "$bin/BareFirstFrame/Release/net10.0/Driftwell.BareFirstFrame.dll")
ours=(dotnet "$bin/FirstFrame/Release/net10.0/Driftwell.FirstFrame.dll")
times=$(mktemp -d)
trap 'rm -rf "$times"' EXIT
for _ in 1 2 3; do "${bare[@]}" >/dev/null 2>&1; "${ours[@]}" >/dev/null 2>&1; done
for _ in $(seq "$starts"); do
  elapsed_us "${bare[@]}" >>"$times/bare"
  elapsed_us "${ours[@]}" >>"$times/ours"
done
echo "bare Raylib-cs program: $(summary "$times/bare")"
echo "ours (window, engine, scene, first frame): $(summary "$times/ours")"
