#!/usr/bin/env python3
"""Renders the game's icon from its vector source and packs the Windows and macOS icon files.

Run from anywhere: `python3 tools/release/icon/make_icons.py`. Needs rsvg-convert (Debian: librsvg2-bin).
Writes src/Game.Desktop/Icon/: png/cannon-clash-N.png for every size below, cannon-clash.ico (16 to 256 px, PNG
entries) and cannon-clash.icns (16 to 1024 px, PNG entries). The build puts the .ico into the Windows executable;
the release packaging ships the PNGs and the .icns.
"""
import struct
import subprocess
import sys
from pathlib import Path

HERE = Path(__file__).resolve().parent
SOURCE = HERE / "cannon-clash.svg"
OUT = HERE.parents[2] / "src" / "Game.Desktop" / "Icon"
SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
# icns entry types holding PNG data, by pixel size (the 1024 one is the 512 point @2x image)
ICNS_TYPES = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512), (b"ic10", 1024)]


def render(size: int, path: Path) -> bytes:
    subprocess.run(["rsvg-convert", "-w", str(size), "-h", str(size), "-o", str(path), str(SOURCE)], check=True)
    data = path.read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: rsvg-convert did not write a PNG")
    width, height = struct.unpack(">II", data[16:24])
    if (width, height) != (size, size):
        raise SystemExit(f"{path}: {width}x{height}, expected {size}x{size}")
    return data


def ico(images: dict[int, bytes]) -> bytes:
    """An .ico file: the header, one directory entry per image, then the PNG images themselves."""
    sizes = sorted(images)
    header = struct.pack("<HHH", 0, 1, len(sizes))
    offset = len(header) + 16 * len(sizes)
    entries, blobs = b"", b""
    for s in sizes:
        data = images[s]
        # width and height 0 mean 256; 32 bits per pixel
        entries += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


def icns(images: dict[int, bytes]) -> bytes:
    """An .icns file: 'icns', the total length, then each entry as type, length (with its 8-byte head) and PNG data."""
    body = b"".join(kind + struct.pack(">I", 8 + len(images[s])) + images[s] for kind, s in ICNS_TYPES)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main() -> int:
    png_dir = OUT / "png"
    png_dir.mkdir(parents=True, exist_ok=True)
    images = {s: render(s, png_dir / f"cannon-clash-{s}.png") for s in SIZES}
    big = OUT / "cannon-clash-1024.tmp.png"
    images[1024] = render(1024, big)
    big.unlink()
    (OUT / "cannon-clash.ico").write_bytes(ico({s: images[s] for s in ICO_SIZES}))
    (OUT / "cannon-clash.icns").write_bytes(icns(images))
    print(f"icons written to {OUT}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
