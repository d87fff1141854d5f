#!/usr/bin/env python3
"""Checks a balance table (balance --out FILE.json) against the campaign's curve.

For the careful player (human:1.0): levels 1-3 won at least 90 % of the time; level 30 between 45 % and 60 %; no
level under 35 %; around a falling trend (the least-squares line through levels 3 to the last), never more than two
levels in a row below it; the last level of every chapter of six won less often than the levels next to it.
For the steady hand (human:0.5): over levels 21-30 at least 15 points under 100 % on average, and three stars on at
most 70 % of those matches. For a player who presses F at once or after one shot (rush:0, rush:1): at most 10 % won
over levels 4-30. For every player in the file: no match longer than 90 s of game time and none unfinished.
A player the file does not hold is skipped with a note (human:1.0 must be there).

python3 tools/levels/check_curve.py balance.json
Exit code 0 when the curve holds, 1 when it does not (each problem on a line of its own), 2 when the file cannot be
read as a balance table.
"""
import argparse
import json
import sys

CHAPTER = 6


ROW_FIELDS = ("level", "winRate", "starShares", "longestSeconds", "unfinished")


class TableError(Exception):
    """The file is not a balance table."""


def tables_of(data):
    """Player name -> rows; a file of one table (no players) counts as human:1.0."""
    try:
        if isinstance(data, dict) and "players" in data:
            tables = {p["player"]: p["levels"] for p in data["players"]}
        elif isinstance(data, dict) and "levels" in data:
            tables = {"human:1.0": data["levels"]}
        else:
            raise TableError('neither "players" nor "levels" at the top')
        for name, rows in tables.items():
            if not isinstance(rows, list) or not rows:
                raise TableError(f"{name}: no level rows")
            for r in rows:
                missing = [f for f in ROW_FIELDS if not isinstance(r, dict) or f not in r]
                if missing:
                    raise TableError(f"{name}: a level row without {', '.join(missing)}")
    except (KeyError, TypeError) as e:
        raise TableError(f"a player entry without {e}") from None
    return tables


def load(path):
    """The tables of the balance file at path; raises TableError with a one-line reason."""
    try:
        with open(path, encoding="utf-8") as f:
            data = json.load(f)
    except FileNotFoundError:
        raise TableError("no such file") from None
    except IsADirectoryError:
        raise TableError("a folder, not a file") from None
    except OSError as e:
        raise TableError(e.strerror or str(e)) from None
    except (json.JSONDecodeError, UnicodeDecodeError) as e:
        raise TableError(f"not JSON ({e})") from None
    return tables_of(data)


def check_careful(rows, problems):
    win = {r["level"]: r["winRate"] for r in rows}
    pts = [(l, w) for l, w in win.items() if l >= 3]
    n = len(pts)
    mx = sum(l for l, _ in pts) / n
    my = sum(w for _, w in pts) / n
    slope = sum((l - mx) * (w - my) for l, w in pts) / sum((l - mx) ** 2 for l, _ in pts)
    trend = {l: my + slope * (l - mx) for l, _ in pts}
    for l in (1, 2, 3):
        if l in win and win[l] < 0.9:
            problems.append(f"human:1.0 level {l}: won {win[l]:.0%}, under 90 %")
    last = max(win)
    if not 0.45 <= win[last] <= 0.60:
        problems.append(f"human:1.0 level {last}: won {win[last]:.0%}, outside 45-60 %")
    if slope >= 0:
        problems.append("human:1.0: the trend does not fall")
    run = 0
    for l in sorted(trend):
        run = run + 1 if win[l] < trend[l] else 0
        if run > 2:
            problems.append(f"human:1.0 level {l}: the third level in a row below the trend")
    for l in range(CHAPTER, last + 1, CHAPTER):
        for nb in (l - 1, l + 1):
            if nb in win and win[l] >= win[nb]:
                problems.append(f"human:1.0 level {l} (a chapter's last) won {win[l]:.0%}, not under level {nb} ({win[nb]:.0%})")
    for r in rows:
        if r["winRate"] < 0.35:
            problems.append(f"human:1.0 level {r['level']}: won {r['winRate']:.0%}, under 35 %")
    print(f"human:1.0 trend: {trend[min(trend)]:.0%} at level {min(trend)} to {trend[last]:.0%} at level {last}")
    for l in sorted(trend):
        mark = "below" if win[l] < trend[l] else ""
        print(f"  level {l:2}: won {win[l]:4.0%}  trend {trend[l]:4.0%}  {mark}")


def check_steady(rows, problems):
    late = [r for r in rows if 21 <= r["level"] <= 30]
    if not late:
        return
    win = sum(r["winRate"] for r in late) / len(late)
    three = sum(r["starShares"][3] for r in late) / len(late)
    print(f"human:0.5 over levels 21-30: won {win:.0%}, three stars {three:.0%}")
    if win > 0.85:
        problems.append(f"human:0.5 levels 21-30: won {win:.0%} on average, more than 85 %")
    if three > 0.70:
        problems.append(f"human:0.5 levels 21-30: three stars in {three:.0%} of matches, more than 70 %")


def check_rush(name, rows, problems):
    late = [r for r in rows if r["level"] >= 4]
    if not late:
        return
    win = sum(r["winRate"] for r in late) / len(late)
    print(f"{name} over levels 4-{max(r['level'] for r in late)}: won {win:.0%}")
    if win > 0.10:
        problems.append(f"{name} levels 4+: won {win:.0%}, more than 10 %")


def main(argv=None):
    parser = argparse.ArgumentParser(
        prog="check_curve.py",
        description="Check a balance table (CannonClash.Tools balance --out FILE.json) against the campaign's curve.",
        epilog="Exit code 0 when the curve holds, 1 when it does not, 2 when FILE is missing or not a balance table.")
    parser.add_argument("file", metavar="FILE.json", help="the table that balance --out wrote")
    args = parser.parse_args(argv)
    try:
        tables = load(args.file)
    except TableError as e:
        print(f"check_curve.py: {args.file}: {e}", file=sys.stderr)
        return 2
    problems = []
    if "human:1.0" in tables:
        check_careful(tables["human:1.0"], problems)
    else:
        problems.append("no human:1.0 table in the file")
    for name, check in (("human:0.5", check_steady),):
        if name in tables:
            check(tables[name], problems)
        else:
            print(f"note: no {name} table in the file; its checks are skipped")
    for name in ("rush:0", "rush:1"):
        if name in tables:
            check_rush(name, tables[name], problems)
    for name, rows in tables.items():
        for r in rows:
            if r["longestSeconds"] > 90:
                problems.append(f"{name} level {r['level']}: a match of {r['longestSeconds']:.0f} s")
            if r["unfinished"] > 0:
                problems.append(f"{name} level {r['level']}: {r['unfinished']} unfinished match(es)")
    for p in problems:
        print("PROBLEM:", p)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
