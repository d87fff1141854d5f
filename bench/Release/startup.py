#!/usr/bin/env python3
"""Start-up time of builds of the game, side by side: each round runs every build once (in turn), and the table
gives the median wall time from launch to exit of a one-frame run, with each build's ratio to the first.

Usage: startup.py [--rounds N] [--window] NAME=EXECUTABLE [NAME=EXECUTABLE ...]

A one-frame run (`--frames 1`, headless unless --window) does everything a start does: the runtime starts, the
build list and the start-up scene load, the first frame runs, the progress is saved. With --window the run
opens a window (DISPLAY must name a display, e.g. an Xvfb server).
"""
import statistics
import subprocess
import sys
import tempfile
import time


def main():
    args = sys.argv[1:]
    rounds, window, builds = 15, False, []
    i = 0
    while i < len(args):
        if args[i] == "--rounds":
            rounds = int(args[i + 1])
            i += 2
        elif args[i] == "--window":
            window = True
            i += 1
        else:
            name, exe = args[i].split("=", 1)
            builds.append((name, exe))
            i += 1
    times = {name: [] for name, _ in builds}
    data = tempfile.mkdtemp(prefix="cc-startup-")
    for r in range(rounds + 1):
        for name, exe in builds:
            cmd = [exe, "--frames", "1", "--data-dir", data] + ([] if window else ["--headless"])
            start = time.perf_counter()
            subprocess.run(cmd, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            if r > 0:  # the first round warms the file cache
                times[name].append(time.perf_counter() - start)
    first = statistics.median(times[builds[0][0]])
    print(f"{'build':<24} {'median ms':>10} {'min ms':>8} {'ratio':>6}   ({rounds} rounds, {'window' if window else 'headless'})")
    for name, _ in builds:
        m = statistics.median(times[name])
        print(f"{name:<24} {m * 1000:>10.0f} {min(times[name]) * 1000:>8.0f} {m / first:>6.2f}")


if __name__ == "__main__":
    main()
