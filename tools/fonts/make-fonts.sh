#!/usr/bin/env bash
# Builds the packaged fonts in content/Fonts from Debian's font packages:
#   DejaVuSans-Latin.ttf    Latin text (Basic Latin to Latin Extended-A, common punctuation)
#   NotoSansCJKsc-Subset.otf Chinese text: ASCII, CJK punctuation, full-width forms, the whole
#                            GB 2312 set (its 6,763 hanzi and its symbols), and every CJK character
#                            listed in cjk-chars.txt plus those found in src/, content/ and the extra
#                            files given as arguments (servers and script layers send text we never see).
# cjk-chars.txt only grows, so a rebuild never drops a character some text still needs.
# Needs: fonts-dejavu-core fonts-noto-cjk python3-fonttools (apt-get install them first).
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/content/Fonts"
py=/usr/bin/python3
latin_src=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
cjk_src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
cjk_index=2   # Noto Sans CJK SC inside the collection

for f in "$latin_src" "$cjk_src"; do
    [[ -f "$f" ]] || { echo "missing $f: apt-get install -y fonts-dejavu-core fonts-noto-cjk" >&2; exit 1; }
done
"$py" -c 'import fontTools.subset' 2>/dev/null || { echo "missing fontTools: apt-get install -y python3-fonttools" >&2; exit 1; }
mkdir -p "$out"

# Collect CJK characters (unified ideographs, extension A, compatibility ideographs) from the
# text files and merge them with the existing list.
subset_text="$(mktemp)"
trap 'rm -f "$subset_text"' EXIT
"$py" - "$out/cjk-chars.txt" "$subset_text" "$root/src" "$root/content" "$@" <<'PY'
import os, sys
listing = sys.argv[1]
subset_text = sys.argv[2]
def is_cjk(c):
    o = ord(c)
    return 0x4E00 <= o <= 0x9FFF or 0x3400 <= o <= 0x4DBF or 0xF900 <= o <= 0xFAFF
text_ext = {'.cs', '.json', '.txt', '.md', '.xml', '.csproj', '.props', '.yaml', '.yml', '.html', '.lua'}
chars = set()
if os.path.exists(listing):
    chars |= {c for c in open(listing, encoding='utf-8').read() if is_cjk(c)}
def scan(path):
    try:
        with open(path, encoding='utf-8') as f:
            chars.update(c for c in f.read() if is_cjk(c))
    except (UnicodeDecodeError, OSError):
        pass
for p in sys.argv[3:]:
    if os.path.isdir(p):
        for d, dirs, files in os.walk(p):
            dirs[:] = [x for x in dirs if x not in ('bin', 'obj', '.git')]
            for name in files:
                if os.path.splitext(name)[1].lower() in text_ext and os.path.join(d, name) != listing:
                    scan(os.path.join(d, name))
    elif os.path.isfile(p):
        scan(p)
# Chinese numerals are always kept: numbers are spelled out at run time.
chars.update('〇零一二三四五六七八九十百千万亿两')
s = ''.join(sorted(chars))
with open(listing, 'w', encoding='utf-8') as f:
    for i in range(0, len(s), 50):
        f.write(s[i:i + 50] + '\n')
print(f'{len(s)} CJK characters in {os.path.basename(listing)}')
# GB 2312 from Python's own codec: rows 0xA1-0xA9 symbols, 0xB0-0xF7 hanzi.
gb = set()
for row in list(range(0xA1, 0xAA)) + list(range(0xB0, 0xF8)):
    for cell in range(0xA1, 0xFF):
        try:
            gb.add(bytes([row, cell]).decode('gb2312'))
        except UnicodeDecodeError:
            pass
hanzi = sum(1 for c in gb if is_cjk(c))
print(f'GB 2312: {len(gb)} characters, {hanzi} hanzi')
with open(subset_text, 'w', encoding='utf-8') as f:
    f.write(''.join(sorted(gb | chars)))
PY

# ASCII, Latin-1, general punctuation, CJK symbols and punctuation, fullwidth forms.
common="U+0020-007E,U+00A0-00FF,U+2010-2027,U+2030-203A,U+20AC,U+2190-2193,U+2460-2473,U+25A0-25CF,U+2605-2606,U+3000-303F,U+30FB,U+FF00-FFEF"

"$py" -m fontTools.subset "$latin_src" \
    --unicodes="U+0020-007E,U+00A0-017F,U+0192,U+02C6-02DD,U+2010-2027,U+2030-203A,U+2044,U+20AC,U+2122,U+2190-2193,U+2212,U+25A0-25CF,U+FFFD" \
    --layout-features='kern,liga' --no-hinting --output-file="$out/DejaVuSans-Latin.ttf"

"$py" -m fontTools.subset "$cjk_src" --font-number="$cjk_index" \
    --unicodes="$common" --text-file="$subset_text" \
    --layout-features='' --no-hinting --desubroutinize --output-file="$out/NotoSansCJKsc-Subset.otf"

cp /usr/share/doc/fonts-dejavu-core/copyright "$out/LICENSE-DejaVu.txt"
cp /usr/share/doc/fonts-noto-cjk/copyright "$out/LICENSE-NotoSansCJK.txt"
ls -l "$out"
