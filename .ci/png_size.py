#!/usr/bin/env python3
"""Fails unless the PNG given is at least --min WxH and at most --max WxH pixels (either may be left out)."""
import argparse
import struct
import sys


def size(text):
    w, h = text.lower().split("x")
    return int(w), int(h)


ap = argparse.ArgumentParser()
ap.add_argument("png")
ap.add_argument("--min", type=size)
ap.add_argument("--max", type=size)
args = ap.parse_args()
with open(args.png, "rb") as f:
    head = f.read(24)
if head[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{args.png}: not a PNG file")
width, height = struct.unpack(">II", head[16:24])
ok = (args.min is None or (width >= args.min[0] and height >= args.min[1])) and \
     (args.max is None or (width <= args.max[0] and height <= args.max[1]))
print(f"{args.png}: {width}x{height} {'ok' if ok else 'out of range'}")
sys.exit(0 if ok else 1)
