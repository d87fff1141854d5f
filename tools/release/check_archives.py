#!/usr/bin/env python3
"""Checks the release archives that tools/release/package wrote: what each holds, and that it is what it claims.

    python3 tools/release/check_archives.py [--dir artifacts] [--version V]

Prints one line per check and exits 1 when any fails. Checks: SHA256SUMS matches every archive; the Linux tar.gz,
the Windows zip and both macOS zips hold the files a player needs (executables with their run bit); `file` sees a
PE executable and a Mach-O executable of the right processor; the Windows executable carries the icon and the
version; the bundle's Info.plist names the executable, the icon, the id, the version and the minimum macOS; the
.deb's fields and files; desktop-file-validate and appstreamcli validate accept the desktop entries and metadata.
Needs file, dpkg-deb, desktop-file-validate (desktop-file-utils) and appstreamcli (appstream).
"""
import argparse
import hashlib
import plistlib
import subprocess
import sys
import tarfile
import tempfile
import zipfile
from pathlib import Path

HERE = Path(__file__).resolve().parent
ROOT = HERE.parents[1]
APP_ID = "org.cannonclash.CannonClash"
ICON_SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
failures: list[str] = []


def check(name: str, ok: bool, detail: str = "") -> bool:
    print(f"{'ok  ' if ok else 'FAIL'} {name}{': ' + detail if detail else ''}", flush=True)
    if not ok:
        failures.append(name)
    return ok


def tool(*args: str) -> subprocess.CompletedProcess:
    return subprocess.run(args, text=True, capture_output=True)


def missing(names: set[str], required: list[str]) -> list[str]:
    return [r for r in required if r not in names]


def file_kind(data: bytes) -> str:
    with tempfile.NamedTemporaryFile() as f:
        f.write(data)
        f.flush()
        return tool("file", "-b", f.name).stdout.strip()


def validate_desktop_and_metainfo(label: str, desktop: bytes, metainfo: bytes) -> None:
    with tempfile.TemporaryDirectory() as tmp:
        d = Path(tmp) / f"{APP_ID}.desktop"
        m = Path(tmp) / f"{APP_ID}.metainfo.xml"
        d.write_bytes(desktop)
        m.write_bytes(metainfo)
        r = tool("desktop-file-validate", str(d))
        check(f"{label}: desktop-file-validate", r.returncode == 0 and not r.stdout.strip(), (r.stdout + r.stderr).strip())
        r = tool("appstreamcli", "validate", "--no-net", str(m))
        check(f"{label}: appstreamcli validate", r.returncode == 0, (r.stdout + r.stderr).strip().splitlines()[-1] if (r.stdout + r.stderr).strip() else "")


def check_sums(folder: Path) -> None:
    sums = folder / "SHA256SUMS"
    if not check("SHA256SUMS exists", sums.exists()):
        return
    for line in sums.read_text(encoding="utf-8").splitlines():
        digest, name = line.split("  ", 1)
        path = folder / name
        check(f"SHA256SUMS: {name}", path.exists() and hashlib.sha256(path.read_bytes()).hexdigest() == digest)


def check_tar(path: Path, version: str) -> None:
    top = f"CannonClash-{version}-linux-x64"
    with tarfile.open(path) as tar:
        members = {m.name: m for m in tar.getmembers()}
        required = [f"{top}/{n}" for n in ["CannonClash", "libraylib.so", "content/build.json", "README.txt",
                                           f"{APP_ID}.desktop", f"{APP_ID}.metainfo.xml", "install-menu-entry.sh"]]
        required += [f"{top}/icons/hicolor/{s}x{s}/apps/{APP_ID}.png" for s in ICON_SIZES]
        gone = missing(set(members), required)
        check(f"{path.name}: holds the game, its content, icons, desktop entry, metadata, README", not gone, ", ".join(gone))
        outside = [n for n in members if not (n == top or n.startswith(top + "/"))]
        check(f"{path.name}: everything in one folder {top}/", not outside, ", ".join(outside[:3]))
        for name in ("CannonClash", "install-menu-entry.sh"):
            m = members.get(f"{top}/{name}")
            check(f"{path.name}: {name} keeps its run bit", m is not None and m.mode & 0o111 == 0o111, oct(m.mode) if m else "missing")
        exe = tar.extractfile(f"{top}/CannonClash").read() if f"{top}/CannonClash" in members else b""
        kind = file_kind(exe)
        check(f"{path.name}: file sees an x86-64 ELF executable", "ELF 64-bit" in kind and "x86-64" in kind, kind)
        if not gone:
            validate_desktop_and_metainfo(path.name, tar.extractfile(f"{top}/{APP_ID}.desktop").read(),
                                          tar.extractfile(f"{top}/{APP_ID}.metainfo.xml").read())


def check_windows(path: Path, version: str) -> None:
    top = f"CannonClash-{version}-win-x64"
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        gone = missing(names, [f"{top}/{n}" for n in ["CannonClash.exe", "raylib.dll", "content/build.json", "README.txt"]])
        check(f"{path.name}: holds CannonClash.exe, raylib.dll, content, README", not gone, ", ".join(gone))
        if f"{top}/CannonClash.exe" not in names:
            return
        exe = z.read(f"{top}/CannonClash.exe")
    kind = file_kind(exe)
    check(f"{path.name}: file sees a PE x86-64 executable", "PE32+ executable" in kind and "x86-64" in kind, kind)
    with tempfile.NamedTemporaryFile(suffix=".exe") as f:
        f.write(exe)
        f.flush()
        r = tool(sys.executable, str(HERE / "pe_resources.py"), f.name, "--expect-version", version)
    check(f"{path.name}: CannonClash.exe has an icon and version {version}", r.returncode == 0,
          " / ".join(l.strip() for l in (r.stdout + r.stderr).splitlines() if "icon" in l or "Version" in l or "expected" in l))


def check_macos(path: Path, version: str, rid: str) -> None:
    contents = "Cannon Clash.app/Contents"
    with zipfile.ZipFile(path) as z:
        infos = {i.filename: i for i in z.infolist()}
        required = [f"{contents}/{n}" for n in ["Info.plist", "MacOS/CannonClash", "MacOS/libraylib.dylib",
                                                "Resources/content/build.json", "Resources/cannon-clash.icns"]] + ["README.txt"]
        gone = missing(set(infos), required)
        check(f"{path.name}: holds Cannon Clash.app (executable, window library, content in Resources, icon) and README", not gone, ", ".join(gone))
        stray = [n for n in infos if n.startswith(f"{contents}/MacOS/content")]
        check(f"{path.name}: no content folder beside the executable", not stray)
        if gone:
            return
        plist = plistlib.loads(z.read(f"{contents}/Info.plist"))
        exe_info = infos[f"{contents}/MacOS/CannonClash"]
        exe = z.read(exe_info.filename)
        icns = z.read(f"{contents}/Resources/cannon-clash.icns")
    expected = {
        "CFBundleIdentifier": APP_ID,
        "CFBundleExecutable": "CannonClash",
        "CFBundleIconFile": "cannon-clash.icns",
        "CFBundleVersion": version,
        "CFBundleShortVersionString": ".".join(version.split("-")[0].split(".")[:3]),
        "CFBundlePackageType": "APPL",
        "LSMinimumSystemVersion": "14.0",
    }
    wrong = [f"{k}={plist.get(k)!r}" for k, v in expected.items() if plist.get(k) != v]
    check(f"{path.name}: Info.plist names id, executable, icon, version, minimum macOS", not wrong, ", ".join(wrong))
    check(f"{path.name}: the executable keeps its run bit", (exe_info.external_attr >> 16) & 0o111 == 0o111, oct(exe_info.external_attr >> 16))
    arch = "arm64" if rid == "osx-arm64" else "x86_64"
    kind = file_kind(exe)
    check(f"{path.name}: file sees a Mach-O {arch} executable", "Mach-O 64-bit" in kind and arch in kind and "executable" in kind, kind)
    check(f"{path.name}: the icon is an icns file", icns[:4] == b"icns" and int.from_bytes(icns[4:8], "big") == len(icns))


def check_deb(path: Path, version: str) -> None:
    fields = {k: tool("dpkg-deb", "-f", str(path), k).stdout.strip() for k in ("Package", "Version", "Architecture", "Depends")}
    check(f"{path.name}: fields", fields["Package"] == "cannon-clash" and fields["Version"] == version and fields["Architecture"] == "amd64",
          ", ".join(f"{k}={v}" for k, v in fields.items() if k != "Depends"))
    listing = tool("dpkg-deb", "-c", str(path)).stdout.splitlines()
    names = {line.split()[-1].lstrip(".") for line in listing}
    required = ["/usr/bin/cannon-clash", "/usr/lib/cannon-clash/CannonClash", "/usr/lib/cannon-clash/content/build.json",
                f"/usr/share/applications/{APP_ID}.desktop", f"/usr/share/metainfo/{APP_ID}.metainfo.xml",
                "/usr/share/doc/cannon-clash/copyright"]
    required += [f"/usr/share/icons/hicolor/{s}x{s}/apps/{APP_ID}.png" for s in ICON_SIZES]
    gone = missing(names, required)
    check(f"{path.name}: game in /usr/lib/cannon-clash, launcher, desktop entry, metadata, icons", not gone, ", ".join(gone))
    owners = {line.split()[1] for line in listing}
    check(f"{path.name}: every file belongs to root", owners == {"root/root"}, ", ".join(sorted(owners)))
    with tempfile.TemporaryDirectory() as tmp:
        if tool("dpkg-deb", "-x", str(path), tmp).returncode == 0 and not gone:
            validate_desktop_and_metainfo(path.name, (Path(tmp) / f"usr/share/applications/{APP_ID}.desktop").read_bytes(),
                                          (Path(tmp) / f"usr/share/metainfo/{APP_ID}.metainfo.xml").read_bytes())


def main() -> int:
    parser = argparse.ArgumentParser()
    parser.add_argument("--dir", default=str(ROOT / "artifacts"))
    parser.add_argument("--version", help="default: the project's version")
    args = parser.parse_args()
    folder = Path(args.dir)
    version = args.version or subprocess.run(
        ["dotnet", "msbuild", str(ROOT / "src/Game.Desktop/Game.Desktop.csproj"), "-getProperty:Version"],
        text=True, capture_output=True, check=True).stdout.strip()
    check_sums(folder)
    archives = {
        f"CannonClash-{version}-linux-x64.tar.gz": lambda p: check_tar(p, version),
        f"cannon-clash_{version}_amd64.deb": lambda p: check_deb(p, version),
        f"CannonClash-{version}-win-x64.zip": lambda p: check_windows(p, version),
        f"CannonClash-{version}-osx-arm64.zip": lambda p: check_macos(p, version, "osx-arm64"),
        f"CannonClash-{version}-osx-x64.zip": lambda p: check_macos(p, version, "osx-x64"),
    }
    for name, run in archives.items():
        path = folder / name
        if check(f"{name} exists", path.exists(), f"{path.stat().st_size / 1e6:.1f} MB" if path.exists() else ""):
            run(path)
    print(f"archive checks: {len(failures)} failed" + (f" ({', '.join(failures)})" if failures else ""))
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
