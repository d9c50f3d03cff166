#!/bin/sh
# Regenerates the subset fonts from the game's texts. Needs Debian's python3-fonttools,
# fonts-noto-core, fonts-bebas-neue and fonts-noto-cjk (apt-get install them first).
set -e
exec /usr/bin/python3 "$(dirname "$0")/subset.py"
