#!/usr/bin/env python3
"""Checks a balance table (balance --out FILE.json) against the campaign's curve.

Levels 1-3 won at least 90 % of the time; level 30 between 45 % and 65 %; no level under 35 %; no match longer than
90 s of game time and none unfinished; around a falling trend (the least-squares line through levels 3 to the
last), never more than two levels in a row below it.

python3 tools/levels/check_curve.py balance.json
"""
import json
import sys


def main(path):
    rows = json.load(open(path))["levels"]
    win = {r["level"]: r["winRate"] for r in rows}
    pts = [(l, w) for l, w in win.items() if l >= 3]
    n = len(pts)
    mx = sum(l for l, _ in pts) / n
    my = sum(w for _, w in pts) / n
    slope = sum((l - mx) * (w - my) for l, w in pts) / sum((l - mx) ** 2 for l, _ in pts)
    trend = {l: my + slope * (l - mx) for l, _ in pts}
    problems = []
    for l in (1, 2, 3):
        if l in win and win[l] < 0.9:
            problems.append(f"level {l}: won {win[l]:.0%}, under 90 %")
    last = max(win)
    if not 0.45 <= win[last] <= 0.65:
        problems.append(f"level {last}: won {win[last]:.0%}, outside 45-65 %")
    if slope >= 0:
        problems.append("the trend does not fall")
    run = 0
    for l in sorted(trend):
        run = run + 1 if win[l] < trend[l] else 0
        if run > 2:
            problems.append(f"level {l}: the third level in a row below the trend")
    for r in rows:
        if r["winRate"] < 0.35:
            problems.append(f"level {r['level']}: won {r['winRate']:.0%}, under 35 %")
        if r["longestSeconds"] > 90:
            problems.append(f"level {r['level']}: a match of {r['longestSeconds']:.0f} s")
        if r["unfinished"] > 0:
            problems.append(f"level {r['level']}: {r['unfinished']} unfinished match(es)")
    print(f"trend: {trend[min(trend)]:.0%} at level {min(trend)} to {trend[last]:.0%} at level {last}")
    for l in sorted(trend):
        mark = "below" if win[l] < trend[l] else ""
        print(f"  level {l:2}: won {win[l]:4.0%}  trend {trend[l]:4.0%}  {mark}")
    for p in problems:
        print("PROBLEM:", p)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
