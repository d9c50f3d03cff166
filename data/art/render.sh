#!/bin/sh
# Renders every SVG source to its PNG at the size the game uses.
# Each line of the table: source (under src/), output (under png/), width, height.
set -e
cd "$(dirname "$0")"
while read -r src out w h; do
  case "$src" in ''|'#'*) continue ;; esac
  mkdir -p "png/$(dirname "$out")"
  rsvg-convert -w "$w" -h "$h" "src/$src" -o "png/$out"
done <<'TABLE'
symbols/cherry.svg   symbols/cherry.png   256 256
symbols/lemon.svg    symbols/lemon.png    256 256
symbols/clover.svg   symbols/clover.png   256 256
symbols/bell.svg     symbols/bell.png     256 256
symbols/seven.svg    symbols/seven.png    256 256
icons/credits.svg    icons/credits.png    128 128
icons/coins.svg      icons/coins.png      128 128
icons/gems.svg       icons/gems.png       128 128
icons/gold.svg       icons/gold.png       128 128
machine/background.svg  machine/background.png  1080 1920
machine/reel_frame.svg  machine/reel_frame.png  256 256
machine/reel_column.svg machine/reel_column.png 64 512
machine/top_bar.svg     machine/top_bar.png     256 128
machine/console.svg     machine/console.png     256 256
machine/counter.svg     machine/counter.png     256 80
TABLE
# Smaller files: opaque pictures lose their alpha channel, all are recompressed.
find png -name "*.png" -exec python3 pngopt.py {} +
