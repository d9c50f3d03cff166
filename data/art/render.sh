#!/bin/sh
# Renders every SVG source to its PNG at the size the game uses.
# Each line of the table: source (under src/), output (under png/), width, height.
set -e
cd "$(dirname "$0")"
python3 variants.py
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
buttons/spin.svg        buttons/spin.png        320 320
buttons/minus.svg       buttons/minus.png       160 160
buttons/plus.svg        buttons/plus.png        160 160
buttons/info.svg        buttons/info.png        160 160
buttons/settings.svg    buttons/settings.png    160 160
buttons/store.svg       buttons/store.png       160 160
buttons/back.svg        buttons/back.png        160 160
buttons/arrow_left.svg  buttons/arrow_left.png  160 160
buttons/arrow_right.svg buttons/arrow_right.png 160 160
buttons/autospin.svg    buttons/autospin.png    160 160
buttons/wide.svg        buttons/wide.png        256 128
buttons/wide_alt.svg    buttons/wide_alt.png    256 128
buttons/wide_secondary.svg buttons/wide_secondary.png 256 128
buttons/toggle_on.svg   buttons/toggle_on.png   160 80
buttons/toggle_off.svg  buttons/toggle_off.png  160 80
ui/white.svg            ui/white.png            4 4
ui/badge.svg            ui/badge.png            128 128
ui/panel.svg            ui/panel.png            256 256
ui/progress_track.svg   ui/progress_track.png   128 48
ui/progress_fill.svg    ui/progress_fill.png    128 48
ui/pointer.svg          ui/pointer.png          128 128
ui/store_tile.svg       ui/store_tile.png       256 320
ui/banner.svg           ui/banner.png           256 64
ui/header_ribbon.svg    ui/header_ribbon.png    512 112
ui/cell.svg             ui/cell.png             32 32
ui/fade.svg             ui/fade.png             8 128
fx/god_rays.svg         fx/god_rays.png         512 512
fx/burst.svg            fx/burst.png            512 512
fx/sparkle.svg          fx/sparkle.png          64 64
fx/coin.svg             fx/coin.png             64 64
fx/glow.svg             fx/glow.png             32 32
fx/reel_glow.svg        fx/reel_glow.png        128 128
chest/closed.svg        chest/closed.png        384 384
chest/open.svg          chest/open.png          384 384
chest/glow.svg          chest/glow.png          384 384
chest/closed_tile.svg   chest/closed_tile.png   256 256
title/logo.svg          title/logo.png          512 512
title/splash.svg        title/splash.png        256 256
title/app_icon.svg      title/app_icon.png      256 256
buttons/close.svg       buttons/close.png       160 160
buttons/round.svg       buttons/round.png       160 160
icons/star.svg       icons/star.png       128 128
# Made by variants.py from the sources above: run it first when one of them changes.
chest/wooden_closed.svg chest/wooden_closed.png 384 384
chest/wooden_open.svg   chest/wooden_open.png   384 384
chest/wooden_tile.svg   chest/wooden_tile.png   256 256
chest/silver_closed.svg chest/silver_closed.png 384 384
chest/silver_open.svg   chest/silver_open.png   384 384
chest/silver_tile.svg   chest/silver_tile.png   256 256
chest/golden_closed.svg chest/golden_closed.png 384 384
chest/golden_open.svg   chest/golden_open.png   384 384
chest/golden_tile.svg   chest/golden_tile.png   256 256
chest/royal_closed.svg chest/royal_closed.png 384 384
chest/royal_open.svg   chest/royal_open.png   384 384
chest/royal_tile.svg   chest/royal_tile.png   256 256
packs/credits_one.svg icons/credits_one.png 192 192
packs/credits_few.svg icons/credits_few.png 192 192
packs/credits_stack.svg icons/credits_stack.png 192 192
packs/credits_pile.svg icons/credits_pile.png 192 192
packs/credits_case.svg icons/credits_case.png 192 192
packs/coins_one.svg icons/coins_one.png 192 192
packs/coins_stack.svg icons/coins_stack.png 192 192
packs/coins_pile.svg icons/coins_pile.png 192 192
packs/coins_case.svg icons/coins_case.png 192 192
packs/gems_one.svg icons/gems_one.png 192 192
packs/gems_few.svg icons/gems_few.png 192 192
packs/gems_pile.svg icons/gems_pile.png 192 192
packs/gems_case.svg icons/gems_case.png 192 192
symbols/blur/cherry.svg symbols/blur/cherry.png 256 256
symbols/blur/lemon.svg symbols/blur/lemon.png 256 256
symbols/blur/clover.svg symbols/blur/clover.png 256 256
symbols/blur/bell.svg symbols/blur/bell.png 256 256
symbols/blur/seven.svg symbols/blur/seven.png 256 256
TABLE
# Smaller files: opaque pictures lose their alpha channel, all are recompressed.
find png -name "*.png" -exec python3 pngopt.py {} +
