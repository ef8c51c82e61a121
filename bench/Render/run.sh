#!/usr/bin/env bash
# Frame rates and start-up of the engine's Raylib renderer next to bare Raylib-cs programs, in one run.
# Needs a display: run as   xvfb-run -a -s "-screen 0 1280x1024x24" bench/Render/run.sh [rounds]
# Each round runs every scene and loop once, interleaved, so a busy machine slows all of them alike;
# report the median of the rounds.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
rounds="${1:-3}"
export DRIFTWELL_BUILD_ROOT="${DRIFTWELL_BUILD_ROOT:-/tmp/build-render-bench}"
for p in RenderFps FirstFrame BareFirstFrame; do
  dotnet build -c Release -v q -nologo "$here/$p" >/dev/null
done
bin="$DRIFTWELL_BUILD_ROOT/bin"
fps="dotnet $bin/RenderFps/Release/net10.0/Driftwell.RenderFps.dll"

echo "# frame rate, uncapped, 540 x 960 (scene, loop, fps)"
for round in $(seq "$rounds"); do
  for scene in boxes boxes-all-in-view; do
    for loop in ours drawmesh instanced; do $fps "$scene" "$loop" 600; done
  done
  for loop in ours drawmesh; do $fps demo "$loop" 2000; done
done

echo "# start-up to the first drawn frame (whole processes)"
hyperfine -N --warmup 3 --runs 30 \
  "dotnet $bin/BareFirstFrame/Release/net10.0/Driftwell.BareFirstFrame.dll" \
  "dotnet $bin/FirstFrame/Release/net10.0/Driftwell.FirstFrame.dll"
