#!/usr/bin/env python3
"""How far apart the two sides look in a screenshot, in normal vision and with simulated protanopia, deuteranopia
and tritanopia (the model of Machado, Oliveira and Fernandes, 2009, at full severity, on linear sRGB), as CIE76 ΔE
in CIELAB (D65). Give the screenshot and, for each side, one or more rectangles x,y,w,h (pixels, origin top left)
that hold that side's objects (a crowd, its half of the balance bar); the strongly coloured pixels in them are
averaged into the side's colour. The field's grass is taken from a rectangle too, so that a side that fades into
the grass shows. Reads 8-bit RGB or RGBA PNGs without any image library.

  tools/colour_vision.py shot.png --player 290,675,60,45 --enemy 175,630,80,90 --grass 60,450,40,40
"""
import argparse
import math
import struct
import sys
import zlib

MATRICES = {
    "normal": ((1, 0, 0), (0, 1, 0), (0, 0, 1)),
    "protanopia": ((0.152286, 1.052583, -0.204868), (0.114503, 0.786281, 0.099216), (-0.003882, -0.048116, 1.051998)),
    "deuteranopia": ((0.367322, 0.860646, -0.227968), (0.280085, 0.672501, 0.047413), (-0.011820, 0.042940, 0.968881)),
    "tritanopia": ((1.255528, -0.076749, -0.178779), (-0.078411, 0.930809, 0.147602), (0.004733, 0.691367, 0.303900)),
}


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG file")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                sys.exit(f"{path}: only 8-bit RGB or RGBA, not interlaced")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append([tuple(line[x * channels:x * channels + 3]) for x in range(width)])
        prev = line
    return rows


def linear(c):
    c /= 255
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


def lab(rgb_linear):
    r, g, b = rgb_linear
    x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047
    y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b
    z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883
    f = lambda t: t ** (1 / 3) if t > 216 / 24389 else (24389 / 27 * t + 16) / 116
    fx, fy, fz = f(x), f(y), f(z)
    return 116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz)


def simulate(rgb_linear, matrix):
    return tuple(min(1.0, max(0.0, sum(m * c for m, c in zip(row, rgb_linear)))) for row in matrix)


def rect(text):
    x, y, w, h = (int(v) for v in text.split(","))
    return x, y, w, h


def side_colour(rows, rects, coloured_only):
    picked = []
    for x, y, w, h in rects:
        for row in rows[y:y + h]:
            for r, g, b in row[x:x + w]:
                top, low = max(r, g, b), min(r, g, b)
                if coloured_only and (top - low < 0.35 * top or top < 60 or (g == top and g > r + 20)):
                    continue  # greys, whites, shadows and the grass between the balls
                picked.append((linear(r), linear(g), linear(b)))
    if not picked:
        sys.exit(f"no coloured pixels in {rects}")
    n = len(picked)
    return tuple(sum(p[i] for p in picked) / n for i in range(3)), n


def to_hex(rgb_linear):
    gamma = lambda c: c * 12.92 if c <= 0.0031308 else 1.055 * c ** (1 / 2.4) - 0.055
    return "#" + "".join(f"{round(gamma(c) * 255):02X}" for c in rgb_linear)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("png")
    ap.add_argument("--player", type=rect, action="append", required=True)
    ap.add_argument("--enemy", type=rect, action="append", required=True)
    ap.add_argument("--grass", type=rect, action="append")
    args = ap.parse_args()
    rows = read_png(args.png)
    player, pn = side_colour(rows, args.player, True)
    enemy, en = side_colour(rows, args.enemy, True)
    print(f"{args.png}: player {to_hex(player)} ({pn} px), enemy {to_hex(enemy)} ({en} px)", end="")
    grass = None
    if args.grass:
        grass, gn = side_colour(rows, args.grass, False)
        print(f", grass {to_hex(grass)} ({gn} px)", end="")
    print()
    for name, matrix in MATRICES.items():
        p, e = lab(simulate(player, matrix)), lab(simulate(enemy, matrix))
        line = f"  {name:13} player-enemy ΔE {math.dist(p, e):6.1f}"
        if grass:
            g = lab(simulate(grass, matrix))
            line += f"   enemy-grass ΔE {math.dist(e, g):6.1f}   player-grass ΔE {math.dist(p, g):6.1f}"
        print(line)


if __name__ == "__main__":
    main()
