#!/usr/bin/env python3
"""Soak: many headless autoplay matches over every level of the build, on several seeds, several runs at a time.

Usage: soak.py EXECUTABLE CONTENT_DIR WORK_DIR [--parallel N] [--frames F] [--min-matches M]

Each run starts at one level with one seed and plays F frames (the bot moves on from level to level). A run fails
on a non-zero exit, an exception in its output or log, an error line in its log, or a match (finished or still
running at the end) longer than 5000 frames. Prints one figure line and exits 1 when anything failed or fewer
than M matches were played.
"""
import json
import math
import os
import re
import subprocess
import sys
import time
from concurrent.futures import ThreadPoolExecutor

LONGEST_MATCH = 5000


def level_count(content):
    with open(os.path.join(content, "build.json"), encoding="utf-8") as f:
        text = f.read()
    text = re.sub(r"/\*.*?\*/", "", text, flags=re.S)
    text = re.sub(r"^\s*//.*$", "", text, flags=re.M)
    text = re.sub(r",\s*([\]}])", r"\1", text)
    return len(json.loads(text)["scenes"]) - 1  # scene 0 is the start-up scene


def run_one(exe, work, level, seed, frames):
    name = f"L{level}-s{seed}"
    data = os.path.join(work, name)
    report = os.path.join(work, name + ".json")
    proc = subprocess.run(
        [exe, "--headless", "--autoplay", "--frames", str(frames), "--level", str(level), "--seed", str(seed),
         "--data-dir", data, "--report", report],
        capture_output=True, text=True, errors="replace", timeout=600)
    problems = []
    output = proc.stdout + proc.stderr
    log_path = os.path.join(data, "game.log")
    log = open(log_path, encoding="utf-8", errors="replace").read() if os.path.exists(log_path) else ""
    exceptions = len(re.findall(r"Exception\b", output + log))
    errors = len(re.findall(r"^\s*\d+ Error ", log, flags=re.M))
    if proc.returncode != 0:
        problems.append(f"exit code {proc.returncode}: {proc.stderr.strip()[:300]}")
    if exceptions:
        problems.append(f"{exceptions} exception(s)")
    if errors:
        problems.append(f"{errors} error line(s)")
    matches, longest, stalls = 0, 0, 0
    if os.path.exists(report):
        r = json.load(open(report, encoding="utf-8"))
        lengths = [m["frames"] for m in r["matches"]]
        matches = len(lengths)
        if r.get("result") is None:
            lengths.append(r.get("matchFrames", 0))  # the match still running when the run ended
        longest = max(lengths, default=0)
        stalls = sum(1 for n in lengths if n > LONGEST_MATCH)
        if stalls:
            problems.append(f"{stalls} match(es) longer than {LONGEST_MATCH} frames")
    elif proc.returncode == 0:
        problems.append("no report was written")
    return name, matches, longest, exceptions, errors, stalls, proc.returncode, problems


def main():
    args = sys.argv[1:]
    opts = {"--parallel": 4, "--frames": 6000, "--min-matches": 200}
    positional = []
    i = 0
    while i < len(args):
        if args[i] in opts:
            opts[args[i]] = int(args[i + 1])
            i += 2
        else:
            positional.append(args[i])
            i += 1
    exe, content, work = positional
    levels = level_count(content)
    # enough runs for the wanted matches (a run of 6000 frames plays about seven), at least two seeds per level
    per_run = max(1, opts["--frames"] // 850)
    seeds = max(2, math.ceil(opts["--min-matches"] / (levels * per_run)))
    jobs = [(level, 1000 + 17 * s) for s in range(seeds) for level in range(levels)]
    os.makedirs(work, exist_ok=True)
    started = time.monotonic()
    with ThreadPoolExecutor(max_workers=opts["--parallel"]) as pool:
        results = list(pool.map(lambda j: run_one(exe, work, j[0], j[1], opts["--frames"]), jobs))
    elapsed = time.monotonic() - started
    matches = sum(r[1] for r in results)
    longest = max((r[2] for r in results), default=0)
    exceptions = sum(r[3] for r in results)
    errors = sum(r[4] for r in results)
    stalls = sum(r[5] for r in results)
    failed = [r for r in results if r[7]]
    for r in failed:
        print(f"soak: run {r[0]} failed: {'; '.join(r[7])}", file=sys.stderr)
    print(f"soak: {matches} matches over {levels} levels x {seeds} seeds ({len(jobs)} runs of {opts['--frames']} frames, "
          f"{opts['--parallel']} at a time): {exceptions} exceptions, {errors} error lines, {stalls} stalls, "
          f"{sum(1 for r in results if r[6] != 0)} non-zero exits; longest match {longest} frames; {elapsed:.0f} s")
    if matches < opts["--min-matches"]:
        print(f"soak: fewer than {opts['--min-matches']} matches were played", file=sys.stderr)
        return 1
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
