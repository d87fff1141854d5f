#!/usr/bin/env python3
"""Reads the resources of a Windows executable: which kinds it holds, its icon sizes and its version strings.

`python3 tools/release/pe_resources.py FILE.exe` prints them; with `--expect-version V` it exits 1 unless the
file has an icon group, icon images and version information whose FileVersion and ProductVersion start with V.
"""
import argparse
import struct
import sys

RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


class Pe:
    def __init__(self, data: bytes):
        self.data = data
        if data[:2] != b"MZ":
            raise ValueError("not an MZ executable")
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        if data[pe:pe + 4] != b"PE\0\0":
            raise ValueError("no PE header")
        sections, opt_size = struct.unpack_from("<H12xH", data, pe + 6)
        opt = pe + 24
        magic = struct.unpack_from("<H", data, opt)[0]
        dirs = opt + (112 if magic == 0x20B else 96)
        self.rsrc_rva, self.rsrc_size = struct.unpack_from("<II", data, dirs + 2 * 8)
        self.sections = []
        table = opt + opt_size
        for i in range(sections):
            s = table + 40 * i
            vsize, va, raw_size, raw_ptr = struct.unpack_from("<IIII", data, s + 8)
            self.sections.append((va, max(vsize, raw_size), raw_ptr))

    def offset(self, rva: int) -> int:
        for va, size, raw in self.sections:
            if va <= rva < va + size:
                return raw + rva - va
        raise ValueError(f"address {rva:#x} is in no section")

    def resources(self):
        """(type, name, language, data) for every leaf of the resource tree."""
        if self.rsrc_rva == 0:
            return []
        base = self.offset(self.rsrc_rva)
        out = []

        def walk(directory, path):
            named, ids = struct.unpack_from("<12xHH", self.data, base + directory)
            for i in range(named + ids):
                name, target = struct.unpack_from("<II", self.data, base + directory + 16 + 8 * i)
                key = name & 0x7FFFFFFF if name & 0x80000000 == 0 else f"name@{name & 0x7FFFFFFF:#x}"
                if target & 0x80000000:
                    walk(target & 0x7FFFFFFF, path + [key])
                else:
                    rva, size = struct.unpack_from("<II", self.data, base + target)
                    at = self.offset(rva)
                    out.append((*path, key, self.data[at:at + size]))

        walk(0, [])
        return out


def version_strings(block: bytes) -> dict:
    """The StringFileInfo entries of a VS_VERSIONINFO block (key -> value)."""
    strings = {}

    def read(at: int, end: int):
        while at + 6 <= end:
            length, value_length, kind = struct.unpack_from("<HHH", block, at)
            if length == 0:
                return
            key_end = at + 6
            while block[key_end:key_end + 2] != b"\0\0":
                key_end += 2
            key = block[at + 6:key_end].decode("utf-16-le")
            value_at = (key_end + 2 + 3) & ~3
            if kind == 1 and value_length and key not in ("VS_VERSION_INFO",):
                raw = block[value_at:value_at + 2 * value_length]
                value = raw.decode("utf-16-le").rstrip("\0")
                if key not in ("StringFileInfo", "VarFileInfo"):
                    strings[key] = value
            children = value_at + (value_length if kind == 0 else 2 * value_length)
            children = (children + 3) & ~3
            if key in ("VS_VERSION_INFO", "StringFileInfo") or (len(key) == 8 and all(c in "0123456789abcdefABCDEF" for c in key)):
                read(children, at + length)
            at = (at + length + 3) & ~3

    read(0, len(block))
    return strings


def main() -> int:
    parser = argparse.ArgumentParser()
    parser.add_argument("exe")
    parser.add_argument("--expect-version")
    args = parser.parse_args()
    pe = Pe(open(args.exe, "rb").read())
    leaves = pe.resources()
    kinds = sorted({leaf[0] for leaf in leaves if isinstance(leaf[0], int)})
    icons = [leaf[-1] for leaf in leaves if leaf[0] == RT_ICON]
    groups = [leaf[-1] for leaf in leaves if leaf[0] == RT_GROUP_ICON]
    sizes = []
    for g in groups:
        count = struct.unpack_from("<H", g, 4)[0]
        sizes += [(g[6 + 14 * i] or 256) for i in range(count)]
    versions = [version_strings(leaf[-1]) for leaf in leaves if leaf[0] == RT_VERSION]
    print(f"resource kinds: {kinds}")
    print(f"icon images: {len(icons)}, icon group sizes: {sizes}")
    for v in versions:
        for key, value in v.items():
            print(f"  {key}: {value}")
    if args.expect_version:
        problems = []
        if not groups or not icons:
            problems.append("no icon")
        if not versions:
            problems.append("no version information")
        else:
            for key in ("FileVersion", "ProductVersion"):
                if not versions[0].get(key, "").startswith(args.expect_version):
                    problems.append(f"{key} is {versions[0].get(key)!r}, expected {args.expect_version}")
        if problems:
            print(f"{args.exe}: " + "; ".join(problems), file=sys.stderr)
            return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
