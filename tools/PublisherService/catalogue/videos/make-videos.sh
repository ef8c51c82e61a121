#!/usr/bin/env bash
# Makes the catalogue's three short full-screen videos (2 s, 180 x 320, H.264) with ffmpeg's own
# generators: each promoted game's two colours in moving bands. Run it when the look changes; the
# videos are committed, so the build and the tests never need ffmpeg.
set -euo pipefail
cd "$(dirname "$0")"
make() { # slug first-colour second-colour
  ffmpeg -hide_banner -loglevel error -y -f lavfi \
    -i "gradients=s=180x320:d=2:r=15:c0=$2:c1=$3:speed=0.08:seed=1" \
    -vf "drawbox=x='mod(t*90,180)':y=140:w=40:h=40:color=white@0.9:t=fill" \
    -c:v libx264 -preset veryslow -crf 34 -pix_fmt yuv420p -movflags +faststart -an \
    -fflags +bitexact -flags:v +bitexact -map_metadata -1 "$1.mp4"
}
make reef-rescue 0x1496aa 0xfa785a
make tide-tangle 0x2846a0 0x78c8e6
make lantern-bay 0x3c1e5a 0xfabe3c
