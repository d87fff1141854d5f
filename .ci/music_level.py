#!/usr/bin/env python3
"""Measures a raw 16-bit mono 44.1 kHz recording of the game. Cues are short and sparse, so the quieter half of its
100 ms windows (after the first second, while the sound device opens) is the stretch between cues, where only the
music sounds: without music it is digital silence. Prints that level, the whole recording's RMS and peak and the samples at full scale; exits 1 when the quiet
stretches are below --min-dbfs (no music) or the recording is too short."""
import argparse
import array
import math
import sys

RATE = 44100


def dbfs(rms):
    return 20 * math.log10(rms / 32768) if rms > 0 else float("-inf")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("raw")
    ap.add_argument("--min-dbfs", type=float, default=-40)
    ap.add_argument("--skip-seconds", type=float, default=1.0)
    args = ap.parse_args()
    samples = array.array("h")
    with open(args.raw, "rb") as f:
        samples.frombytes(f.read())
    if sys.byteorder != "little":
        samples.byteswap()
    start = int(args.skip_seconds * RATE)
    body = samples[start:]
    window = RATE // 10
    levels = []
    for i in range(0, len(body) - window + 1, window):
        chunk = body[i:i + window]
        levels.append(math.sqrt(sum(s * s for s in chunk) / window))
    if len(levels) < 40:
        print(f"music check: FAILED, the recording holds only {len(samples) / RATE:.1f} s")
        return 1
    levels.sort()
    quiet = levels[: max(1, len(levels) // 2)]
    quiet_rms = math.sqrt(sum(r * r for r in quiet) / len(quiet))
    total = math.sqrt(sum(s * s for s in body) / len(body))
    peak = max(abs(s) for s in body)
    full = sum(1 for s in body if s >= 32767 or s <= -32768)
    ok = dbfs(quiet_rms) >= args.min_dbfs
    print(f"music check: {'passed' if ok else 'FAILED'}: {len(samples) / RATE:.1f} s recorded; between cues "
          f"(quieter half of 100 ms windows) {dbfs(quiet_rms):.1f} dBFS RMS (at least {args.min_dbfs:g} wanted); "
          f"whole {dbfs(total):.1f} dBFS RMS, peak {dbfs(peak):.1f} dBFS, {full} samples at full scale")
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
