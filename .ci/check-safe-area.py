#!/usr/bin/env python3
"""Fails unless the login panel of an iPhone X run keeps below the notch.

Usage: check-safe-area.py SCREENSHOT DUMP. The dump's "[UIScreen] LoginPanel" must end 18.62 design units
below the top (offsetMax y), and the screenshot must show that strip apart from the panel's banner below
it. Standard library only.
"""
import importlib.util
import json
import os
import sys

INSET = 18.62


def load_decoder():
    path = os.path.join(os.path.dirname(os.path.abspath(__file__)), 'check-screenshot.py')
    located = importlib.util.spec_from_file_location('check_screenshot', path)
    module = importlib.util.module_from_spec(located)
    located.loader.exec_module(module)
    return module.decode


def panel_offset_max(dump):
    stack = [root for scene in dump.get('scenes', []) for root in scene.get('roots', [])]
    while stack:
        node = stack.pop()
        if node.get('name') == '[UIScreen] LoginPanel':
            for component in node.get('components', []):
                if component.get('type') == 'Engine.RectTransform':
                    return component['fields']['OffsetMax']
        stack.extend(node.get('children', []))
    return None


def row_colour(rows, channels, y):
    row = rows[y]
    n = len(row) // channels
    return tuple(sum(row[x * channels + c] for x in range(n)) // n for c in range(3))


def main():
    if len(sys.argv) != 3:
        print('usage: check-safe-area.py SCREENSHOT DUMP', file=sys.stderr)
        return 2
    with open(sys.argv[2], encoding='utf-8') as f:
        offset = panel_offset_max(json.load(f))
    if offset is None or abs(offset[1] + INSET) > 0.05:
        print(f'safe area: login panel offsetMax {offset}, expected (0, -{INSET})', file=sys.stderr)
        return 1
    width, height, channels, rows = load_decoder()(sys.argv[1])
    # Canvases match width and height half and half against 1334 x 750.
    scale = ((width / 1334) * (height / 750)) ** 0.5
    inset = INSET * scale
    strip, banner = row_colour(rows, channels, int(inset / 2)), row_colour(rows, channels, int(inset + 10))
    print(f'safe area: offsetMax {offset}, inset {inset:.1f} px, strip {strip}, banner {banner}')
    if strip == banner:
        print('safe area: the strip above the panel looks like the panel', file=sys.stderr)
        return 1
    return 0


if __name__ == '__main__':
    sys.exit(main())
