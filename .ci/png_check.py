#!/usr/bin/env python3
"""Fails unless the PNG given exists and shows a picture: enough distinct colours and no single colour everywhere.

With --text the PNG is a screen of text on a plain background (the game's last screen after a failure): it passes
when at least 1 % of its pixels differ from the background in at least two text colours."""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, ctype, depth = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        chunk = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype = struct.unpack(">IIBB", chunk[:10])
        elif kind == b"IDAT":
            idat += chunk
        pos += 12 + length
    if depth != 8 or ctype not in (2, 6):
        raise ValueError(f"unsupported PNG (depth {depth}, colour type {ctype})")
    bpp = 3 if ctype == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def text_screen(path, width, height, bpp, rows):
    counts = {}
    for row in rows:
        for x in range(0, width * bpp, bpp):
            px = row[x:x + 3]
            counts[px] = counts.get(px, 0) + 1
    background = max(counts, key=counts.get)
    text = width * height - counts[background]
    bright = sum(n for px, n in counts.items() if sum(px) > 3 * 160)
    print(f"screenshot check: {path}: {width}x{height} text screen, {text / (width * height):.1%} of the pixels off the background, {bright} bright")
    if text < 0.01 * width * height or bright == 0 or len(counts) < 3:
        print("screenshot check: no text on the screen")
        return 1
    return 0


def main():
    args = [a for a in sys.argv[1:] if a != "--text"]
    path = args[0]
    try:
        width, height, bpp, rows = read_png(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"screenshot check: {path}: {e}")
        return 1
    if "--text" in sys.argv[1:]:
        return text_screen(path, width, height, bpp, rows)
    counts = {}
    for row in rows[:: max(1, height // 200)]:
        for x in range(0, width * bpp, bpp * max(1, width // 200)):
            px = row[x:x + 3]
            counts[px] = counts.get(px, 0) + 1
    total = sum(counts.values())
    top = max(counts.values()) / total
    print(f"screenshot check: {path}: {width}x{height}, {len(counts)} colours sampled, most common covers {top:.0%}")
    if len(counts) < 16 or top > 0.9:
        print("screenshot check: the picture is blank or nearly so")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
