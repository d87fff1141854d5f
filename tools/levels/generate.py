#!/usr/bin/env python3
"""Writes the campaign: content/scenes/Level1..30.json and content/build.json.

Each level is a layout (where its platforms stand, and any lane fences) plus fill counts. The fill counts come
from a seeded search towards a target share of won matches, worked out from the way both sides play: each side
claims a random empty platform per shot, the player first, so the player ends with ceil(n/2) platforms chosen at
random and the war leaves the difference of the two crowds. An odd number of platforms gives the player one more;
an even number makes the split a coin toss at best, which is what the hardest levels use. The balance command then measures the real curve.

Run from the repository root: python3 tools/levels/generate.py
With --check it writes nothing and exits 1, naming each file, when the shipped files differ from what it would write.
"""
import itertools
import json
import math
import os
import random
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
COLS = [-5.0, 0.0, 5.0]
ROWS = [-8.0, -2.67, 2.67, 8.0]

# Chapters of six levels: the lawn, its stripes and the backdrop.
CHAPTERS = [None, "lime", "mint", "meadow", "deep"]


def grid(slots):
    return [(COLS[c], ROWS[r]) for r, c in slots]


def staggered(rows):
    """rows: per row index, 'wide' (three across) or 'pair' (two between them)."""
    out = []
    for r, kind in rows:
        xs = COLS if kind == "wide" else [-2.7, 2.7] if kind == "pair" else [0.0]
        out += [(x, ROWS[r]) for x in xs]
    return out


def ring(n, a=5.0, b=8.0, phase=0.0):
    return [(round(a * math.sin(phase + 2 * math.pi * i / n), 2), round(b * -math.cos(phase + 2 * math.pi * i / n), 2)) for i in range(n)]


# Each level: (comment, layout positions, lane fences as (x, z, length along z) or (x, z, -length) along x, total balls, target win share)
# Most balls one platform holds: fuller crowds pack so tight that the war's start can fling a soldier off the field.
CAP = 55

PERIMETER = [(0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (3, 2), (3, 1), (3, 0), (2, 0), (1, 0)]

LEVELS = [
    ("Tutorial: one big platform straight ahead, three small ones", [(0, -1.5), (-5.0, 6), (0, 8), (5.0, 6)], [], None, None),
    ("Five in a cross", [(0, -7), (-5.0, -1.5), (5.0, -1.5), (0, 3.5), (0, 9)], [], 80, 1.0),
    ("Seven in staggered rows", staggered([(0, "pair"), (1, "wide"), (3, "pair")]), [], 100, 1.0),
    ("Square of four with a far centre prize", [(-5.0, -7), (5.0, -7), (-5.0, 0), (5.0, 0), (0, 8)], [], 110, 0.92),
    ("Two columns and a far prize, fenced lanes at the cannon", grid([(0, 0), (0, 2), (1, 0), (1, 2), (2, 0), (2, 2), (3, 1)]), [(-2.6, -11.6, 1.6), (2.6, -11.6, 1.6)], 120, 0.82),
    ("Ring of five", ring(5), [], 130, 0.94),
    ("Grid of seven", grid([(0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2), (3, 1)]), [], 150, 0.87),
    ("Far big prize behind a row of small ones", staggered([(0, "wide"), (1, "pair"), (2, "single"), (3, "single")]), [], 170, 0.77),
    ("Staggered seven", staggered([(0, "pair"), (1, "wide"), (2, "pair")]), [], 180, 0.89),
    ("Three columns, fenced lanes at the cannon", grid([(0, 0), (0, 1), (1, 0), (1, 1), (1, 2), (2, 0), (2, 1), (2, 2), (3, 1)]), [(-2.6, -11.6, 1.6), (2.6, -11.6, 1.6)], 190, 0.83),
    ("Ring of seven", grid([PERIMETER[i] for i in (0, 2, 3, 5, 6, 7, 9)]), [], 200, 0.81),
    ("Grid of nine", grid([(0, 0), (0, 1), (0, 2), (1, 1), (3, 1), (2, 0), (2, 1), (2, 2), (3, 0)]), [], 220, 0.71),
    ("Diamond of five with a far prize", [(0, -7), (-5.0, -1.5), (5.0, -1.5), (0, 3), (0, 9)], [], 180, 0.85),
    ("Zigzag of nine", staggered([(0, "pair"), (1, "wide"), (2, "pair"), (3, "pair")]), [], 240, 0.77),
    ("Seven in two rows, fenced lanes at the cannon", grid([(0, 0), (3, 0), (1, 1), (2, 1), (0, 2), (3, 2), (1, 0)]), [(-2.6, -11.6, 1.6), (2.6, -11.6, 1.6)], 250, 0.67),
    ("Ring of nine, open at the side", grid([PERIMETER[i] for i in (0, 1, 2, 4, 5, 6, 7, 8, 9)]), [], 260, 0.81),
    ("Two far prizes behind small ones", staggered([(0, "wide"), (1, "pair"), (3, "pair")]), [], 270, 0.72),
    ("Grid of nine, a gap in the middle", grid([(r, c) for r in (0, 1, 3) for c in (0, 1, 2)]), [], 280, 0.62),
    ("Lanes of nine", grid([(r, c) for r in (0, 2, 3) for c in (0, 1, 2)]), [(-2.6, -11.6, 1.6), (2.6, -11.6, 1.6)], 290, 0.75),
    ("Staggered nine", staggered([(0, "wide"), (1, "pair"), (2, "single"), (3, "wide")]), [], 300, 0.67),
    ("Grid of nine around a hole", grid([(0, 0), (0, 1), (0, 2), (1, 0), (1, 2), (2, 0), (2, 1), (2, 2), (3, 1)]), [], 310, 0.65),
    ("Ring of ten", grid(PERIMETER), [], 380, 0.55),
    ("Zigzag of nine", staggered([(0, "wide"), (1, "pair"), (2, "wide"), (3, "single")]), [], 330, 0.69),
    ("Corridors of nine, fenced lanes at the cannon", grid([(r, c) for r in range(4) for c in (0, 2)] + [(1, 1)]), [(-2.6, -11.6, 1.6), (2.6, -11.6, 1.6)], 340, 0.61),
    ("Ring of eight, open at both sides", grid([PERIMETER[i] for i in (0, 1, 2, 4, 5, 6, 7, 9)]), [], 300, 0.51),
    ("Grid of nine, prize in the far corner", grid([(r, c) for r in range(3) for c in range(3) if (r, c) != (0, 1)] + [(3, 2)]), [], 350, 0.63),
    ("Ring of nine, prize at the far end", grid([PERIMETER[i] for i in range(10) if i != 1]), [], 310, 0.57),
    ("Staggered ten", staggered([(0, "wide"), (1, "pair"), (2, "wide"), (3, "pair")]), [], 420, 0.47),
    ("Lanes of nine", grid([(r, c) for r in range(3) for c in range(3)]), [(-2.6, -11.6, 1.6), (2.6, -11.6, 1.6)], 330, 0.59),
    ("Final ring of ten", grid(PERIMETER), [], 440, 0.53),
]


def win_share(fills):
    """Share of random splits (player ceil(n/2) platforms) that the player wins, and of those with 10+ left."""
    n = len(fills)
    k = (n + 1) // 2
    total = sum(fills)
    wins = big = count = 0
    for combo in itertools.combinations(range(n), k):
        p = sum(fills[i] for i in combo)
        e = total - p
        count += 1
        if p > e:
            wins += 1
            if p - e >= 10:
                big += 1
    return wins / count, big / count


def search_fills(n, balls, target, rng):
    best = None
    for _ in range(12000):
        weights = [rng.uniform(0.5, 1.5) ** rng.choice([1, 2, 3]) for _ in range(n)]
        s = sum(weights)
        fills = [max(5, round(balls * w / s)) for w in weights]
        if max(fills) > CAP:
            continue
        share, _ = win_share(fills)
        score = abs(share - target) + 0.002 * abs(sum(fills) - balls) / max(1, balls) * 100
        if best is None or score < best[0]:
            best = (score, fills)
    return best[1]


def material_overrides(chapter):
    if chapter is None:
        return None
    stripe = {"components": [{"type": "MeshRenderer", "Materials": [{"asset": f"materials/grass_{chapter}_stripe"}]}]}
    o = {"Field": {"components": [{"type": "MeshRenderer", "Materials": [{"asset": f"materials/grass_{chapter}"}]}]}}
    for i in range(1, 6):
        o[f"Stripes/Stripe {i}"] = stripe
    o["Backdrop"] = {"components": [{"type": "MeshRenderer", "Materials": [{"asset": f"materials/backdrop_{chapter}"}]}]}
    return o


def check_layout(index, positions):
    for (x, z) in positions:
        assert abs(x) <= 5.0 and -9.5 <= z <= 9, f"level {index}: platform at {x}, {z} leaves the field"
    for a, b in itertools.combinations(positions, 2):
        assert abs(a[0] - b[0]) >= 5 or abs(a[1] - b[1]) >= 5, f"level {index}: platforms at {a} and {b} overlap"


def level_json(index, comment, positions, fences, fills, chapter, tutorial):
    total = sum(fills)
    arena = {"prefab": "prefabs/Arena"}
    overrides = material_overrides(chapter) or {}
    if tutorial:
        overrides["Player Target"] = {"components": [{"type": "BomberTargetDragger", "isTutorial": True,
                                                      "tutorialCenter": {"ref": "Tutorial Centre"}, "tutorialParent": {"ref": "Aim Hint"}}]}
        # The field is framed above the aiming hint.
        overrides["Main Camera"] = {"components": [{"type": "CameraFit", "BottomHud": [{"ref": "Aim Hint/Pill", "component": "RectTransform"}]}]}
    if overrides:
        arena["overrides"] = overrides
    pools = {"prefab": "prefabs/Pools", "overrides": {
        "Ball Pool": {"components": [{"type": "SomePool", "Count": total + 10}]},
        "Player Fight Pool": {"components": [{"type": "SomePool", "Count": max(8, total // 20)}]},
        "Enemy Fight Pool": {"components": [{"type": "SomePool", "Count": max(8, total // 20)}]},
    }}
    names = [f"G{i + 1}" for i in range(len(positions))]
    grounds = [{"prefab": "prefabs/Ground", "name": nm, "position": [x, 0, z],
                "components": [{"type": "Ground", "alan": f, "ballParent": {"ref": f"Ball Parents/Ball Parent : {nm}"}}]}
               for nm, (x, z), f in zip(names, positions, fills)]
    parents = [{"name": f"Ball Parent : {nm}", "components": [{"type": "BallCollisionParent", "ground": {"ref": f"Grounds/{nm}"}}]} for nm in names]
    walls = [{"prefab": "prefabs/GroundWalls", "name": f"Walls {nm}", "position": [x, 0, z]} for nm, (x, z) in zip(names, positions)]
    objects = [arena, pools, {"name": "Grounds", "children": grounds}, {"name": "Ball Parents", "children": parents},
               {"name": "Block Wall Parent", "children": walls}]
    if fences:
        lane = []
        for i, (x, z, length) in enumerate(fences):
            scale = [0.3, 0.7, length] if length > 0 else [-length, 0.7, 0.3]
            lane.append({"name": f"Lane Fence {i + 1}", "tag": "Fences", "position": [x, 0.35, z], "scale": scale,
                         "components": [{"type": "BoxCollider"}, {"type": "MeshRenderer", "Mesh": "Cube", "Materials": [{"asset": "materials/fence"}]}]})
        objects.append({"name": "Lane Fences", "children": lane})
    if tutorial:
        objects.append({"prefab": "prefabs/AimHint"})
        objects.append({"name": "Tutorial Centre", "position": [positions[0][0], 0.05, positions[0][1]]})
    head = [f"// Level {index}. {comment}.",
            f"// {len(fills)} grounds, fill counts {', '.join(map(str, fills))} ({total} balls in all; the ball pool holds {total + 10}).",
            "// Written by tools/levels/generate.py; the arena, the pools and the platforms are the shared prefabs."]
    if tutorial:
        head.append("// First level: the marker's tutorial mode keeps every shot on the big platform straight ahead.")
    return "\n".join(head) + "\n" + json.dumps({"objects": objects}, indent=1) + "\n"


def main():
    check = sys.argv[1:] == ["--check"]
    if sys.argv[1:] and not check:
        sys.exit("usage: generate.py [--check]")
    files = {}
    rng = random.Random(20261224)
    scenes = ["scenes/Startup.json"]
    for i, (comment, positions, fences, balls, target) in enumerate(LEVELS, start=1):
        check_layout(i, positions)
        if i == 1:
            fills = [40, 6, 6, 6]
        else:
            fills = search_fills(len(positions), balls, target, rng)
        chapter = CHAPTERS[(i - 1) // 6]
        files[f"scenes/Level{i}.json"] = level_json(i, comment, positions, fences, fills, chapter, i == 1)
        scenes.append(f"scenes/Level{i}.json")
        share, big = win_share(fills) if i > 1 else (1.0, 1.0)
        if not check:
            print(f"level {i:2}: {len(fills):2} grounds {sum(fills):4} balls  split-win {share:.2f}  10+ left {big:.2f}  {fills}")
    files["build.json"] = (
        "// The build: the start-up scene first (it loads the stored level), then the thirty levels in order.\n"
        "// Written by tools/levels/generate.py.\n" + json.dumps({"scenes": scenes}, indent=2) + "\n")
    differ = []
    for name, text in files.items():
        path = os.path.join(ROOT, "content", name)
        if check:
            # byte for byte: the shipped files are LF (.gitattributes), as written here
            try:
                with open(path, "rb") as f:
                    same = f.read() == text.encode("utf-8")
            except FileNotFoundError:
                same = False
            if not same:
                differ.append(name)
        else:
            with open(path, "w", newline="\n") as f:
                f.write(text)
    if check:
        for name in differ:
            print(f"content/{name}: differs from what tools/levels/generate.py writes", file=sys.stderr)
        if differ:
            sys.exit(1)
        print(f"tools/levels/generate.py reproduces the {len(files)} level and build files byte for byte")


if __name__ == "__main__":
    main()
