#!/usr/bin/env python3
"""Writes the block style table from its palette rule.

  python3 block_styles_tool.py                 # rewrites src/Quillmoor/content/block_styles.json
  python3 block_styles_tool.py --swatch a.png  # also draws the 120 tiles on the board background

Colours are designed in OKLCH (perceptual lightness, chroma, hue) and converted to sRGB,
reducing chroma until the colour fits the sRGB gamut.
"""
import argparse
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
STYLE_FILE = os.path.normpath(os.path.join(HERE, '..', '..', '..', '..', 'src', 'Quillmoor', 'content', 'block_styles.json'))

INK = (0x14, 0x18, 0x24)      # every label: one dark ink, bold, on every tile
BOARD = (0x16, 0x1B, 0x37)    # the board's inner panel the tiles sit on
MIN_CONTRAST = 4.6            # a little above 4.5 so rounding never drops below it

# One cycle of twenty powers as (lightness, chroma, hue) in OKLCH: two laps of the colour
# wheel in ten steps each (pink, orange, yellow, green, lime, teal, sky, periwinkle, orchid,
# magenta, then rosewood, cream, chartreuse, emerald, mint, cyan, blue, lavender, violet,
# coral), each hue kept within 22 degrees of its step; yellows are only ever light, since a
# dark yellow reads as olive. The cycle was searched (annealing in OKLCH) for OKLab distances
# (about 0.02 is just noticeable) of at least 0.19 between neighbours, 0.15 between any two
# powers up to eight apart and 0.115 between any two of the twenty, with the ink readable on
# every tile. Higher powers run through the cycle again.
CYCLE = [
    (0.877, 0.075, 350.7),
    (0.763, 0.169, 59.2),
    (0.910, 0.190, 102.9),
    (0.704, 0.221, 139.0),
    (0.887, 0.266, 136.7),
    (0.600, 0.103, 190.8),
    (0.859, 0.094, 223.5),
    (0.616, 0.118, 282.4),
    (0.768, 0.189, 319.2),
    (0.654, 0.265, 355.8),
    (0.619, 0.082, 21.1),
    (0.927, 0.069, 81.6),
    (0.786, 0.181, 117.8),
    (0.589, 0.198, 142.6),
    (0.877, 0.192, 161.7),
    (0.716, 0.121, 192.9),
    (0.612, 0.206, 255.8),
    (0.771, 0.116, 278.0),
    (0.665, 0.312, 322.6),
    (0.720, 0.180, 8.6),
]


def oklab_to_linear_srgb(L, a, b):
    l_ = L + 0.3963377774 * a + 0.2158037573 * b
    m_ = L - 0.1055613458 * a - 0.0638541728 * b
    s_ = L - 0.0894841775 * a - 1.2914855480 * b
    l, m, s = l_ ** 3, m_ ** 3, s_ ** 3
    return (4.0767416621 * l - 3.3077115913 * m + 0.2309699292 * s,
            -1.2684380046 * l + 2.6097574011 * m - 0.3413193965 * s,
            -0.0041960863 * l - 0.7034186147 * m + 1.7076147010 * s)


def encode(x):
    return 12.92 * x if x <= 0.0031308 else 1.055 * x ** (1 / 2.4) - 0.055


def decode(c):
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


def oklch_to_rgb8(L, C, h):
    while True:
        a, b = C * math.cos(math.radians(h)), C * math.sin(math.radians(h))
        lin = oklab_to_linear_srgb(L, a, b)
        if all(-1e-6 <= v <= 1 + 1e-6 for v in lin):
            return tuple(round(min(1.0, max(0.0, encode(v))) * 255) for v in lin)
        C -= 0.002


def luminance(rgb):
    r, g, b = (decode(c / 255) for c in rgb)
    return 0.2126 * r + 0.7152 * g + 0.0722 * b


def contrast(x, y):
    hi, lo = sorted((luminance(x), luminance(y)), reverse=True)
    return (hi + 0.05) / (lo + 0.05)


def style(power):
    L, C, hue = CYCLE[(power - 1) % len(CYCLE)]
    tile = oklch_to_rgb8(L, C, hue)
    if contrast(tile, INK) < MIN_CONTRAST:
        raise SystemExit(f'power {power}: the ink does not read on {tile}; adjust the cycle')
    return tile, INK


def hex8(rgb):
    return '#%02X%02X%02XFF' % rgb


def write(styles):
    lines = ['{', '  "blockStyles": [']
    for p, (tile, text) in enumerate(styles, start=1):
        comma = ',' if p < len(styles) else ''
        lines.append(f'    {{ "powerNumber": {p}, "num": "{2 ** p}", "tileColor": "{hex8(tile)}", "textColor": "{hex8(text)}" }}{comma}')
    lines += ['  ]', '}', '']
    with open(STYLE_FILE, 'w', newline='\n') as f:
        f.write('\n'.join(lines))
    print('wrote', STYLE_FILE)


def swatch(styles, path):
    size, gap = 88, 12
    width, height = 20 * (size + gap) + gap, 6 * (size + gap) + gap
    img = [[BOARD] * width for _ in range(height)]
    for i, (tile, text) in enumerate(styles):
        r, c = divmod(i, 20)
        x0, y0 = gap + c * (size + gap), gap + r * (size + gap)
        for y in range(y0, y0 + size):
            for x in range(x0, x0 + size):
                inside_label = y0 + 34 <= y < y0 + 54 and x0 + 18 <= x < x0 + 70 and (x - x0 - 18) % 14 < 9
                img[y][x] = text if inside_label else tile
    raw = b''.join(b'\x00' + bytes(v for px in row for v in px) for row in img)

    def chunk(kind, data):
        return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = (b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', width, height, 8, 2, 0, 0, 0))
           + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))
    with open(path, 'wb') as f:
        f.write(png)
    print('drew', path)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument('--swatch')
    args = parser.parse_args()
    styles = [style(p) for p in range(1, 121)]
    write(styles)
    if args.swatch:
        swatch(styles, args.swatch)


if __name__ == '__main__':
    main()
