#!/usr/bin/env bash
# Renders the version digits sprite font from the packaged Latin font into the login bundle:
#   content/Bundles/prefab/login.assetpk/VersionDigits.png   one row of cells "0123456789."
#   content/Bundles/prefab/login.assetpk/VersionDigit_*.sprite.json   one sprite per cell
# The login panel's "Version" label (an ImageText, pattern "0123456789.") draws the module version with them.
# Needs: python3-pil (apt-get install it first).
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
/usr/bin/python3 - "$root/content/Fonts/DejaVuSans-Latin.ttf" "$root/content/Bundles/prefab/login.assetpk" <<'PY'
import json, os, sys
from PIL import Image, ImageDraw, ImageFont
font_path, out = sys.argv[1], sys.argv[2]
chars = '0123456789.'
names = [c if c != '.' else 'dot' for c in chars]
font = ImageFont.truetype(font_path, 36)
ascent, descent = font.getmetrics()
cell_h = ascent + descent
widths = [int(round(font.getlength(c))) + 2 for c in chars]
sheet = Image.new('RGBA', (sum(widths), cell_h), (0, 0, 0, 0))
draw = ImageDraw.Draw(sheet)
x = 0
for c, name, w in zip(chars, names, widths):
    draw.text((x + 1, 0), c, font=font, fill=(255, 255, 255, 255))
    sprite = {"texture": "VersionDigits", "rect": [x, 0, w, cell_h], "pivot": [0.5, 0.5], "pixelsPerUnit": 100}
    with open(os.path.join(out, f'VersionDigit_{name}.sprite.json'), 'w', encoding='utf-8') as f:
        json.dump(sprite, f)
        f.write('\n')
    x += w
sheet.save(os.path.join(out, 'VersionDigits.png'), optimize=True)
print(f'{len(chars)} digit sprites, sheet {sheet.size[0]} x {sheet.size[1]}')
PY
