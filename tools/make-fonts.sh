#!/bin/sh
# Cuts DejaVu Sans down to the characters the game draws: Latin-1, dashes, quotes, arrows, stars.
# Needs: apt-get install -y fonts-dejavu-core fonttools
set -e
cd "$(dirname "$0")/../src/LaneRunner.Desktop/Text/Fonts"
chars="U+0020-007E,U+00A0-00FF,U+2013,U+2014,U+2018,U+2019,U+201C,U+201D,U+2022,U+2026,U+20AC,U+2190-2193,U+2605,U+2606,U+2713,U+25B2,U+25BC,U+25C0,U+25B6,U+2039,U+203A"
for f in DejaVuSans DejaVuSans-Bold; do
  pyftsubset "/usr/share/fonts/truetype/dejavu/$f.ttf" --unicodes="$chars" --output-file="$f.ttf" \
    --layout-features=kern --no-hinting --desubroutinize
done
