#!/usr/bin/env python3
"""Checks the UI demo's screenshot against the rectangles its layout reported. Standard library only.

usage: check-ui-snapshot.py SCREENSHOT RECTS IMAGE

SCREENSHOT is the window's PNG, RECTS the JSON written with it (screen pixels, origin top-left), IMAGE the
PNG the demo's Badge shows. Fails unless the badge's pixels show that image, the title texts have ink of
their colour spread across their rectangles, the button shows its colour and its white label, and the
background colour fills what lies outside the panel and the list.
"""
import importlib.util
import json
import math
import os
import sys

_here = os.path.dirname(os.path.abspath(__file__))
_spec = importlib.util.spec_from_file_location('check_screenshot', os.path.join(_here, 'check-screenshot.py'))
_png = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(_png)


class Picture:
    def __init__(self, path):
        self.width, self.height, self.channels, self.rows = _png.decode(path)
        if self.channels < 3:
            raise ValueError(f'{path}: grey PNGs are not expected')

    def rgb(self, x, y):
        i = x * self.channels
        row = self.rows[y]
        return row[i], row[i + 1], row[i + 2]


def near(a, b, tolerance):
    return all(abs(p - q) <= tolerance for p, q in zip(a, b))


def inner(rect, inset, picture):
    """The pixels wholly inside [left, top, right, bottom] shrunk by INSET on every side, clipped to the picture."""
    left, top, right, bottom = rect
    x0, y0 = max(0, math.ceil(left + inset)), max(0, math.ceil(top + inset))
    x1, y1 = min(picture.width, math.floor(right - inset)), min(picture.height, math.floor(bottom - inset))
    return x0, y0, x1, y1


def check_image(shot, rect, image, tint, failures):
    # Each screen pixel against the source pixel under its centre (tinted by the graphic's colour). Inside,
    # pixels on a sharp edge of the source may blend, so a tenth may miss; the outermost rows and columns
    # must match too (a texture that wraps bleeds its opposite edge into them).
    x0, y0, x1, y1 = inner(rect, 0, shot)
    left, top, right, bottom = rect
    counts = {False: [0, 0], True: [0, 0]}
    for y in range(y0, y1):
        v = min(image.height - 1, int((y + 0.5 - top) / (bottom - top) * image.height))
        for x in range(x0, x1):
            u = min(image.width - 1, int((x + 0.5 - left) / (right - left) * image.width))
            want = tuple(c * t // 255 for c, t in zip(image.rgb(u, v), tint))
            count = counts[x in (x0, x1 - 1) or y in (y0, y1 - 1)]
            count[0] += 1
            count[1] += near(shot.rgb(x, y), want, 40)
    inside = counts[False][1] / max(1, counts[False][0])
    rim = counts[True][1] / max(1, counts[True][0])
    print(f'ui-snapshot: Badge {rect}: {inside:.1%} of the inner pixels and {rim:.1%} of the rim match the image')
    if inside < 0.9 or rim < 0.9:
        failures.append(f'the Badge rectangle {rect} does not show its image ({inside:.1%} inside, {rim:.1%} of the rim match)')


def check_text(shot, name, rect, colour, alignment, failures):
    # Ink of the text's colour must cover part of the rectangle, spread across it, and sit where the
    # alignment puts it (the middle of a Middle* rectangle, the centre of a *Center one).
    x0, y0, x1, y1 = inner(rect, 0, shot)
    ink, xs, ys = 0, [], []
    for y in range(y0, y1):
        for x in range(x0, x1):
            if near(shot.rgb(x, y), colour, 32):
                ink += 1
                xs.append(x)
                ys.append(y)
    width, height = max(1, x1 - x0), max(1, y1 - y0)
    share = ink / (width * height)
    spread = (max(xs) - min(xs) + 1) / width if xs else 0.0
    print(f'ui-snapshot: {name} {rect}: ink {share:.1%} of the area, spread over {spread:.0%} of the width')
    if share < 0.01 or spread < 0.3:
        failures.append(f'{name}: no text of colour {colour} drawn in {rect} (ink {share:.1%}, spread {spread:.0%})')
        return
    mid_x, mid_y = (min(xs) + max(xs)) / 2, (min(ys) + max(ys)) / 2
    if alignment.startswith('Middle') and abs(mid_y - (y0 + y1) / 2) > 0.2 * height:
        failures.append(f'{name}: its text is not in the middle of {rect} (ink centre y {mid_y:.0f})')
    if alignment.endswith('Center') and abs(mid_x - (x0 + x1) / 2) > 0.1 * width:
        failures.append(f'{name}: its text is not centred in {rect} (ink centre x {mid_x:.0f})')


def check_fill(shot, name, rect, colour, least, failures):
    x0, y0, x1, y1 = inner(rect, 2, shot)
    total = max(1, (x1 - x0) * (y1 - y0))
    hits = sum(near(shot.rgb(x, y), colour, 12) for y in range(y0, y1) for x in range(x0, x1))
    print(f'ui-snapshot: {name} {rect}: {hits / total:.1%} of its colour {colour}')
    if hits / total < least:
        failures.append(f'{name}: its colour {colour} fills {hits / total:.1%} of {rect}, expected {least:.0%}')


def check_outside(shot, background, holes, failures):
    def inside(x, y):
        return any(l - 1 <= x < r + 1 and t - 1 <= y < b + 1 for l, t, r, b in holes)
    total = hits = 0
    for y in range(shot.height):
        for x in range(shot.width):
            if not inside(x, y):
                total += 1
                hits += near(shot.rgb(x, y), background, 12)
    share = hits / total if total else 0.0
    print(f'ui-snapshot: outside the panel and the list: {share:.1%} background {background}')
    if share < 0.98:
        failures.append(f'the background colour {background} covers only {share:.1%} outside the panel and the list')


def main():
    if len(sys.argv) != 4:
        print('usage: check-ui-snapshot.py SCREENSHOT RECTS IMAGE', file=sys.stderr)
        return 2
    try:
        shot = Picture(sys.argv[1])
        image = Picture(sys.argv[3])
        with open(sys.argv[2], encoding='utf-8') as f:
            layout = json.load(f)
        objects = layout['objects']
        screen = layout['screen']
    except (OSError, ValueError, KeyError) as e:
        print(f'ui-snapshot: {e}', file=sys.stderr)
        return 1

    failures = []
    if [shot.width, shot.height] != screen:
        failures.append(f'the screenshot is {shot.width}x{shot.height}, the layout ran at {screen[0]}x{screen[1]}')
    else:
        check_image(shot, objects['Badge']['rect'], image, objects['Badge']['color'], failures)
        for name in ('Title', 'ChineseTitle', 'Label'):
            check_text(shot, name, objects[name]['rect'], objects[name]['color'], objects[name]['alignment'], failures)
        check_fill(shot, 'Button', objects['Button']['rect'], objects['Button']['color'], 0.6, failures)
        check_outside(shot, layout['background'], [objects['Panel']['rect'], objects['ScrollList']['rect']], failures)
    for failure in failures:
        print('ui-snapshot: ' + failure, file=sys.stderr)
    return 1 if failures else 0


if __name__ == '__main__':
    sys.exit(main())
