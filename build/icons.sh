#!/usr/bin/env bash
# Renders the icon's PNG sizes from its SVG (run after changing the drawing; the PNGs are kept in
# the repository so a publish needs no drawing tool). Needs rsvg-convert (Debian: librsvg2-bin).
set -euo pipefail
cd "$(dirname "$0")/../src/Desktop/Packaging"
for size in 16 24 32 48 64 128 256 512; do
    rsvg-convert -w "$size" -h "$size" kelvo-chase.svg -o "kelvo-chase-$size.png"
done
