#!/bin/sh
# Rebuilds the font subsets in this folder from Debian's Noto packages. A developer tool only: the build
# and CI use the committed files. Needs: apt-get install fonts-noto-core fonts-noto-cjk fonttools
# Run from anywhere; rerun after adding Japanese or Chinese text to the message tables.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
tables="$here/../../Glassfall/text/MessageTables.cs"
core=/usr/share/fonts/truetype/noto
cjk=/usr/share/fonts/opentype/noto

# Basic Latin, Latin-1, Latin Extended-A, Greek, Cyrillic, general punctuation, the euro sign and arrows.
latin='U+0020-007E,U+00A0-00FF,U+0100-017F,U+0370-03FF,U+0400-045F,U+2010-2027,U+2030-203A,U+20AC,U+2190-2193'
# Arabic with the marks that steer joining and direction, and the digits and punctuation the face has.
arabic='U+0020-007E,U+00A0,U+0600-06FF,U+200B-200F,U+2010-2011'
# Every kana, kanji and hanzi of the message tables, plus ASCII and the common CJK and full-width punctuation.
cjk_text=$(/usr/bin/python3 -c '
import sys
text = open(sys.argv[1], encoding="utf-8").read()
print("".join(sorted({c for c in text if ord(c) >= 0x2E80})))' "$tables")
cjk_common='U+0020-007E,U+00A0,U+00D7,U+2010-2027,U+2190-2193,U+3000-3003,U+3008-3011,U+301C,U+30FB-30FC,U+FF01-FF1F,U+FF5E'

common="--notdef-outline --name-IDs=* --name-languages=*"
# Every layout feature for Latin and Arabic (Arabic needs its joining forms and mark placement); for CJK only
# what horizontal text uses, since 'aalt' and the vertical forms would pull in hundreds of unused glyphs.
all_features="--layout-features=*"
cjk_features="--layout-features=ccmp,locl,rlig,calt,liga,clig,kern,mark,mkmk,curs"
pyftsubset "$core/NotoSans-Regular.ttf" --unicodes="$latin" $all_features $common --output-file="$here/NotoSans-Regular.ttf"
pyftsubset "$core/NotoSans-Bold.ttf" --unicodes="$latin" $all_features $common --output-file="$here/NotoSans-Bold.ttf"
pyftsubset "$core/NotoSansArabic-Regular.ttf" --unicodes="$arabic" $all_features $common --output-file="$here/NotoSansArabic-Regular.ttf"
pyftsubset "$core/NotoSansArabic-Bold.ttf" --unicodes="$arabic" $all_features $common --output-file="$here/NotoSansArabic-Bold.ttf"
# Font 0 of the collection is Noto Sans CJK JP, font 2 Noto Sans CJK SC: the same characters, each with its own glyph forms.
for weight in Regular Bold; do
  pyftsubset "$cjk/NotoSansCJK-$weight.ttc" --font-number=0 --text="$cjk_text" --unicodes="$cjk_common" $cjk_features $common --output-file="$here/NotoSansCJKjp-$weight.otf"
  pyftsubset "$cjk/NotoSansCJK-$weight.ttc" --font-number=2 --text="$cjk_text" --unicodes="$cjk_common" $cjk_features $common --output-file="$here/NotoSansCJKsc-$weight.otf"
done
ls -l "$here"/*.ttf "$here"/*.otf
