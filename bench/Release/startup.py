#!/usr/bin/env python3
"""Start-up time of builds of the game, side by side: each round runs every build once (in turn), and the table
gives the median wall time from launch to exit of a one-frame run, with each build's ratio to the first.

Usage: startup.py [--rounds N] [--window] [--sections] NAME=EXECUTABLE [NAME=EXECUTABLE ...]

A one-frame run (`--frames 1`, headless unless --window) does everything a start does: the runtime starts, the
build list and the start-up scene load, the first frame runs, the progress is saved. Each build has a data folder of
its own, kept over the rounds: after the first round every start finds its content check remembered, as a player's
second start does. With --window the run
opens a window (DISPLAY must name a display, e.g. an Xvfb server); a run that finds no display (exit code 3, a
virtual screen under load refuses a client now and then) is run again.

With --sections each run keeps the game's start-up timeline (CANNONCLASH_STARTUP_TIMES) and a second table gives,
per build, the median time from launch to the end of each section ("first frame" is the first frame's end; in a
window "first frame presented" is when it is on the screen), and the median of the section's own length.
"""
import os
import statistics
import subprocess
import sys
import tempfile
import time

NO_DISPLAY = 3


def run_once(exe, data, window, sections):
    cmd = [exe, "--frames", "1", "--data-dir", data] + ([] if window else ["--headless"])
    env = dict(os.environ)
    times_file = os.path.join(data, "startup-times.txt")
    if sections:
        env["CANNONCLASH_STARTUP_TIMES"] = times_file
    for _ in range(10):
        start_ns = time.monotonic_ns()
        code = subprocess.run(cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL).returncode
        wall = (time.monotonic_ns() - start_ns) / 1e9
        if code == NO_DISPLAY and window:
            continue
        if code != 0:
            raise SystemExit(f"{exe} ended with exit code {code}")
        marks = []
        if sections and os.path.exists(times_file):  # a build without the timeline writes none
            with open(times_file) as f:
                for line in f:
                    name, at = line.split()
                    marks.append((name.replace("_", " "), (int(at) - start_ns) / 1e6))
        if os.path.exists(times_file):
            os.remove(times_file)
        return wall, marks
    raise SystemExit(f"{exe}: no display in 10 tries")


def main():
    args = sys.argv[1:]
    rounds, window, sections, builds = 15, False, False, []
    i = 0
    while i < len(args):
        if args[i] == "--rounds":
            rounds = int(args[i + 1])
            i += 2
        elif args[i] == "--window":
            window = True
            i += 1
        elif args[i] == "--sections":
            sections = True
            i += 1
        else:
            name, exe = args[i].split("=", 1)
            builds.append((name, exe))
            i += 1
    times = {name: [] for name, _ in builds}
    marks = {name: {} for name, _ in builds}
    order = {name: [] for name, _ in builds}
    # a data folder per build: the content check is remembered per game build, so a shared one would be checked afresh
    # by every start of the other build
    data = {name: tempfile.mkdtemp(prefix="cc-startup-") for name, _ in builds}
    for r in range(rounds + 1):
        for name, exe in builds:
            wall, run_marks = run_once(exe, data[name], window, sections)
            if r > 0:  # the first round warms the file cache
                times[name].append(wall)
                for mark, at in run_marks:
                    if mark not in marks[name]:
                        order[name].append(mark)
                    marks[name].setdefault(mark, []).append(at)
    first = statistics.median(times[builds[0][0]])
    print(f"{'build':<24} {'median ms':>10} {'min ms':>8} {'ratio':>6}   ({rounds} rounds, {'window' if window else 'headless'})")
    for name, _ in builds:
        m = statistics.median(times[name])
        print(f"{name:<24} {m * 1000:>10.0f} {min(times[name]) * 1000:>8.0f} {m / first:>6.2f}")
    if sections:
        for name, _ in (b for b in builds if order[b[0]]):
            print(f"\n{name}: section            ends at ms (median)   own ms (median)")
            previous = None
            for mark in order[name]:
                ends = marks[name][mark]
                if previous is None:
                    own = ends
                else:
                    own = [a - b for a, b in zip(ends, marks[name][previous])]
                print(f"  {mark:<28} {statistics.median(ends):>10.1f} {statistics.median(own):>16.1f}")
                previous = mark


if __name__ == "__main__":
    main()
