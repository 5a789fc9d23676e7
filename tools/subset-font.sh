#!/usr/bin/env bash
# Rebuilds assets/Fonts/FourAltarsSans.otf: Noto Sans CJK SC (OFL) cut down to the characters
# that content/ uses, plus printable ASCII, Latin-1 and CJK punctuation.
# Needs Debian's fonts-noto-cjk and python3-fonttools.
set -euo pipefail
cd "$(dirname "$0")/.."
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
[ -f "$src" ] || { echo "subset-font: $src missing (apt-get install fonts-noto-cjk)" >&2; exit 1; }
text=$(mktemp)
trap 'rm -f "$text"' EXIT
find content -type f \( -name '*.csv' -o -name '*.txt' \) -print0 | xargs -0 cat > "$text"
# Texts the code itself shows without a table (the name filter's message, the title).
printf '%s\n' "存在不合适输入" "FOUR ALTARS" "简体中文" "繁體中文" "English" >> "$text"
/usr/bin/python3 -m fontTools.subset "$src" --font-number=2 \
  --text-file="$text" --unicodes="U+0020-007E,U+00A0-00FF,U+2010-2027,U+3000-303F,U+FF01-FF5E" \
  --layout-features='*' --no-hinting --desubroutinize \
  --output-file=assets/Fonts/FourAltarsSans.otf
echo "assets/Fonts/FourAltarsSans.otf: $(stat -c %s assets/Fonts/FourAltarsSans.otf) bytes"
