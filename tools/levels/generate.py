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
import multiprocessing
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


# Chapters, and what each one brings to learn:
#  1 (levels 1-6)   the biggest count first: full-size platforms, then a little smaller; odd counts give the player the
#                   last pick, even ones the enemy (level 6).
#  2 (levels 7-12)  aim: smaller platforms, so a loose hand misses and the enemy takes the platform it wanted.
#  3 (levels 13-18) far and flanking prizes on small platforms: the counts no longer follow the platform's size.
#  4 (levels 19-24) hidden counts ("?") on some levels: guess by size, or learn the level.
#  5 (levels 25-30) everything at once: lane fences at the cannon, hidden counts, the smallest platforms, tight margins.
# No platform is smaller than 0.7 of the full size: below that a ball aimed dead at the centre can bounce out from the
# far rows, so even a perfect hand would lose the platform.
# Each level: (comment, positions, platform sizes (one scale for all, or one per platform), lane fences as (x, z, length along z),
#              counts hidden, (least, most) balls in all, target share of matches won by a human of aim error 1.0)
PERIMETER = [(0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (3, 2), (3, 1), (3, 0), (2, 0), (1, 0)]
FENCES = [(-2.6, -11.6, 1.6), (2.6, -11.6, 1.6)]
FAR3 = [(-5.5, 8.5), (0.0, 9.0), (5.5, 8.5)]

LEVELS = [
    ("Tutorial: one big platform straight ahead, three small ones", [(0, -1.5), (-5.0, 6), (0, 8), (5.0, 6)], 1.0, [], False, None, None),
    ("Five in a cross", [(0, -7), (-5.0, -1.5), (5.0, -1.5), (0, 3.5), (0, 9)], 1.0, [], False, (70, 90), 0.97),
    ("Seven in staggered rows", staggered([(0, "pair"), (1, "wide"), (3, "pair")]), 1.0, [], False, (90, 110), 0.95),
    ("Square of four with a far centre prize", [(-5.0, -7), (5.0, -7), (-5.0, 0), (5.0, 0), (0, 8)], 0.9, [], False, (90, 120), 0.93),
    ("Two columns and a far prize", grid([(0, 0), (0, 2), (1, 0), (1, 2), (2, 0), (2, 2), (3, 1)]), 0.9, [], False, (100, 130), 0.91),
    ("Ring of six: the enemy has the last pick", ring(6), 0.85, [], False, (100, 130), 0.75),
    ("Grid of seven, smaller platforms", grid([(0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2), (3, 1)]), 0.8, [], False, (100, 140), 0.96),
    ("A far small prize behind a row of big ones", staggered([(0, "wide"), (1, "pair"), (2, "single"), (3, "single")]), [1, 1, 1, 0.8, 0.8, 0.75, 0.7], [], False, (100, 140), 0.87),
    ("Staggered seven", staggered([(0, "pair"), (1, "wide"), (2, "pair")]), 0.75, [], False, (100, 140), 0.85),
    ("Three columns, small platforms", grid([(0, 0), (0, 1), (1, 0), (1, 1), (1, 2), (2, 0), (2, 1), (2, 2), (3, 1)]), 0.75, [], False, (120, 170), 0.83),
    ("Ring of seven", grid([PERIMETER[i] for i in (0, 2, 3, 5, 6, 7, 9)]), 0.7, [], False, (110, 150), 0.82),
    ("Grid of eight, small platforms: the enemy has the last pick", grid([(0, 0), (0, 1), (0, 2), (1, 1), (2, 0), (2, 2), (3, 0), (3, 2)]), 0.75, [], False, (110, 160), 0.70),
    ("Far flanking prizes", [(-5.0, -6), (0, -6), (5.0, -6), (0, 1.5)] + FAR3, [1, 1, 1, 0.9, 0.8, 0.85, 0.8], [], False, (110, 150), 0.90),
    ("Zigzag of nine, small in the far row", staggered([(0, "pair"), (1, "wide"), (2, "pair"), (3, "pair")]), [1, 1, 0.8, 0.8, 0.8, 0.75, 0.75, 0.7, 0.7], [], False, (130, 180), 0.88),
    ("Flanks: small platforms at the sides", [(-5.5, -7), (0, -7), (5.5, -7), (-5.5, 0), (0, 0), (5.5, 0), (0, 7.5)], [0.7, 1, 0.7, 0.7, 0.9, 0.7, 0.8], [], False, (100, 140), 0.97),
    ("Ring of nine, open at the side", grid([PERIMETER[i] for i in (0, 1, 2, 4, 5, 6, 7, 8, 9)]), [0.9, 0.8, 0.9, 0.8, 0.9, 0.8, 0.9, 0.8, 0.9], [], False, (130, 180), 0.73),
    ("Two far prizes behind big ones", staggered([(0, "wide"), (1, "pair"), (3, "pair")]), [1, 1, 1, 0.9, 0.9, 0.7, 0.7], [], False, (110, 150), 0.91),
    ("Grid of eight, far small prizes: the enemy has the last pick", grid([(r, c) for r in (0, 1) for c in (0, 1, 2)] + [(3, 0), (3, 2)]), [1, 0.9, 1, 0.8, 0.8, 0.8, 0.7, 0.7], [], False, (110, 160), 0.62),
    ("Counts hidden: lanes of seven", grid([(0, 0), (0, 1), (0, 2), (2, 1), (3, 0), (3, 1), (3, 2)]), 0.9, FENCES, True, (110, 150), 0.80),
    ("Staggered seven, small at the back", staggered([(0, "wide"), (1, "pair"), (2, "single"), (3, "single")]), [0.9, 0.9, 0.9, 0.8, 0.8, 0.7, 0.7], [], False, (110, 150), 0.68),
    ("A ring of eight, big and small by turns: the enemy has the last pick", grid([PERIMETER[i] for i in (0, 1, 2, 4, 5, 6, 7, 9)]), [1, 0.75, 1, 0.75, 1, 0.75, 1, 0.75], [], False, (120, 170), 0.80),
    ("Ten small platforms in a ring", grid(PERIMETER), 0.7, [], False, (140, 190), 0.66),
    ("Counts hidden: zigzag of seven", staggered([(0, "wide"), (1, "pair"), (2, "pair")]), 0.9, [], True, (110, 150), 0.65),
    ("Counts hidden, corridors of ten, fenced lanes: the enemy has the last pick", grid([(r, c) for r in range(4) for c in (0, 2)] + [(1, 1), (3, 1)]), [1, 0.75, 1, 0.75, 0.75, 1, 0.75, 1, 0.75, 0.75], FENCES, True, (140, 190), 0.80),
    ("Counts hidden, fenced lanes: nine", grid([(r, c) for r in range(3) for c in range(3)]), [1, 0.7, 1, 0.7, 1, 0.7, 1, 0.7, 1], FENCES, True, (130, 180), 0.63),
    ("Grid of seven, smallest platforms", grid([(0, 0), (0, 2), (1, 1), (2, 0), (2, 2), (3, 0), (3, 2)]), 0.7, [], False, (110, 150), 0.62),
    ("Counts hidden: ring of nine", grid([PERIMETER[i] for i in range(10) if i != 1]), 0.9, [], True, (130, 180), 0.61),
    ("Staggered ten, small platforms", staggered([(0, "wide"), (1, "pair"), (2, "wide"), (3, "pair")]), 0.8, [], False, (140, 190), 0.71),
    ("Counts hidden, fenced lanes: nine", grid([(r, c) for r in range(3) for c in range(3)]), [0.9, 0.75, 0.9, 0.75, 0.9, 0.75, 0.9, 0.75, 0.9], FENCES, True, (130, 180), 0.65),
    ("Final ring of ten, counts hidden, fenced lanes: the enemy has the last pick", grid(PERIMETER), [0.85, 0.7, 0.85, 0.7, 0.85, 0.7, 0.85, 0.7, 0.85, 0.7], FENCES, True, (150, 200), 0.51),
]


def sizes_of(level_sizes, n):
    return list(level_sizes) if isinstance(level_sizes, list) else [level_sizes] * n


def cap_of(size):
    """Most balls a platform of this scale holds without a crowd packed so tight that the war flings soldiers off."""
    return max(5, int(50 * size * size))


# How the shots of the real game scatter, fitted to balance runs of the human models on levels with platforms of 0.7
# and more: a ball claims a platform when it comes down within 2.25 units per unit of scale of its centre (a square);
# besides the hand's own error, a ball lands off by a normal error of SCATTER_PER_UNIT per unit of distance from its
# cannon; the enemy, which aims at the centre, claims only within ENEMY_SHORTFALL less of it (its balls bounce out of
# small platforms more often).
SCATTER_PER_UNIT = 0.04
ENEMY_SHORTFALL = 0.8
PLAYER_CANNON_Z, ENEMY_CANNON_Z = -13.0, 13.0


def claim_half(size, player):
    return 2.25 * size - (0 if player else ENEMY_SHORTFALL)


def landing(rng, x, z, sigma):
    return (x + rng.gauss(0, sigma), z + rng.gauss(0, sigma)) if sigma > 0 else (x, z)


def play(positions, sizes, fills, hidden, sigma, rng, chooser):
    """One match of the turn game: returns the player's margin (player's balls minus the enemy's after the claims)
    and the shots it took, (player's, enemy's)."""
    n = len(fills)
    empty = list(range(n))
    owner = [None] * n
    player_turn = True
    shots = [0, 0]
    while empty:
        shots[0 if player_turn else 1] += 1
        if player_turn:
            if chooser == "random":
                target = rng.choice(empty)
            elif hidden and chooser == "human":
                widest = max(sizes[i] for i in empty)
                target = rng.choice([i for i in empty if sizes[i] >= widest - 1e-6])
            else:
                target = max(empty, key=lambda i: (fills[i], -i))
            x, z = positions[target]
            tx, tz = landing(rng, x, z, math.hypot(sigma, SCATTER_PER_UNIT * abs(z - PLAYER_CANNON_Z)))
        else:
            target = rng.choice(empty)
            x, z = positions[target]
            tx, tz = landing(rng, x, z, SCATTER_PER_UNIT * abs(z - ENEMY_CANNON_Z))
        hit = None
        best = 1e9
        for i in empty:
            x, z = positions[i]
            h = claim_half(sizes[i], player_turn)
            if abs(tx - x) <= h and abs(tz - z) <= h:
                d = (tx - x) ** 2 + (tz - z) ** 2
                if d < best:
                    best, hit = d, i
        if hit is not None:
            owner[hit] = player_turn
            empty.remove(hit)
        player_turn = not player_turn
    return sum(f if o else -f for f, o in zip(fills, owner)), tuple(shots)


def rates(positions, sizes, fills, hidden, sigma, chooser, runs, rng):
    """(win share, three-star share, tie share) of the turn game for one player model."""
    wins = three = ties = 0.0
    for _ in range(runs):
        m, _ = play(positions, sizes, fills, hidden, sigma, rng, chooser)
        if m > 0:
            wins += 1
            three += m >= 10
        elif m == 0:
            ties += 1
    return wins / runs, three / runs, ties / runs


# How long a match of the real game lasts: every shot of the turn phase takes SHOT_SECONDS (the ball's flight and
# the wait after it), a human waits 0.5 to 2 s more before each of its own, and the crowds, the wall and the war take
# about WAR_SECONDS after the last claim. Fitted to the longest balance matches of human:1.5 (27 shots on the old
# level 20 took 100 s): a level where both sides miss small platforms runs long, and balance's longest match of any
# model must stay under 90 s.
SHOT_SECONDS = 2.6
WAR_SECONDS = 10.6


def longest_seconds(positions, sizes, fills, hidden, sigma, runs, rng, matches=40):
    """Estimated length of the longest of `matches` matches of a human of aim error sigma: the turn game's
    1 - 1/(matches + 1) quantile of match length."""
    lengths = []
    for _ in range(runs):
        _, (mine, theirs) = play(positions, sizes, fills, hidden, sigma, rng, "human")
        lengths.append(WAR_SECONDS + SHOT_SECONDS * (mine + theirs) + sum(rng.uniform(0.5, 2.0) for _ in range(mine)))
    lengths.sort()
    return lengths[int(runs * (1 - 1 / (matches + 1)))]


def search_fills(index, positions, sizes, hidden, balls, target, rng):
    lo, hi = balls
    caps = [cap_of(s) for s in sizes]
    best = None
    for _ in range(300):
        total = rng.randint(lo, hi)
        weights = [rng.uniform(0.6, 1.4) ** rng.choice([1, 2]) * (0.6 + 0.8 * rng.random() if hidden else 1) for _ in sizes]
        s = sum(weights)
        fills = [max(4, min(c, round(total * w / s))) for w, c in zip(weights, caps)]
        others = sum(fills) - max(fills)
        if max(fills) >= others - 10:
            continue
        win, three, tie = rates(positions, sizes, fills, hidden, 1.0, "human", 300, rng)
        score = abs(win - target) + 2 * tie
        if index >= 21:
            w5, t5, _ = rates(positions, sizes, fills, hidden, 0.5, "human", 200, rng)
            score += max(0, t5 - 0.6) + max(0, w5 - 0.8)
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


def check_layout(index, positions, sizes):
    for (x, z), s in zip(positions, sizes):
        half = 2.25 * s
        assert abs(x) + half <= 7.5 and -11.75 <= z - half and z + half <= 11.25, f"level {index}: platform at {x}, {z} leaves the field"
    for (a, sa), (b, sb) in itertools.combinations(zip(positions, sizes), 2):
        gap = 2.25 * (sa + sb) + 0.5
        assert abs(a[0] - b[0]) >= gap or abs(a[1] - b[1]) >= gap, f"level {index}: platforms at {a} and {b} overlap"


def level_json(index, comment, positions, sizes, fences, hidden, fills, chapter, tutorial):
    total = sum(fills)
    arena = {"prefab": "prefabs/Arena"}
    overrides = material_overrides(chapter) or {}
    if hidden:
        overrides["Level UI/Ground Labels"] = {"components": [{"type": "GroundLabels", "hideFills": True}]}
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
    def scaled(obj, s):
        if s != 1:
            obj["scale"] = [s, 1, s]
        return obj
    grounds = [scaled({"prefab": "prefabs/Ground", "name": nm, "position": [x, 0, z],
                       "components": [{"type": "Ground", "alan": f, "ballParent": {"ref": f"Ball Parents/Ball Parent : {nm}"}}]}, sz)
               for nm, (x, z), f, sz in zip(names, positions, fills, sizes)]
    parents = [{"name": f"Ball Parent : {nm}", "components": [{"type": "BallCollisionParent", "ground": {"ref": f"Grounds/{nm}"}}]} for nm in names]
    walls = [scaled({"prefab": "prefabs/GroundWalls", "name": f"Walls {nm}", "position": [x, 0, z]}, sz) for nm, (x, z), sz in zip(names, positions, sizes)]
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
            f"// Platform sizes (scale of the 4.5 x 4.5 platform): {', '.join(f'{s:g}' for s in sizes)}." + (" The counts are hidden (\"?\")." if hidden else ""),
            "// Written by tools/levels/generate.py; the arena, the pools and the platforms are the shared prefabs."]
    if tutorial:
        head.append("// First level: the marker's tutorial mode keeps every shot on the big platform straight ahead.")
    return "\n".join(head) + "\n" + json.dumps({"objects": objects}, indent=1) + "\n"


def level_fills(entry):
    """The fill counts of one level (the index, from 1, and its row of LEVELS); each level searches with its own seed."""
    i, (comment, positions, level_sizes, fences, hidden, balls, target) = entry
    sizes = sizes_of(level_sizes, len(positions))
    check_layout(i, positions, sizes)
    if i == 1:
        return [40, 6, 6, 6]
    return search_fills(i, positions, sizes, hidden, balls, target, random.Random(20270103 + i))


def main():
    check = sys.argv[1:] == ["--check"]
    if sys.argv[1:] and not check:
        sys.exit("usage: generate.py [--check]")
    files = {}
    scenes = ["scenes/Startup.json"]
    entries = list(enumerate(LEVELS, start=1))
    with multiprocessing.Pool() as pool:
        all_fills = pool.map(level_fills, entries)
    for (i, (comment, positions, level_sizes, fences, hidden, balls, target)), fills in zip(entries, all_fills):
        sizes = sizes_of(level_sizes, len(positions))
        chapter = CHAPTERS[(i - 1) // 6]
        files[f"scenes/Level{i}.json"] = level_json(i, comment, positions, sizes, fences, hidden, fills, chapter, i == 1)
        scenes.append(f"scenes/Level{i}.json")
        if i > 1 and not check:
            ev = random.Random(i)
            est = {name: rates(positions, sizes, fills, hidden, sigma, chooser, 2000, ev)
                   for name, sigma, chooser in (("random", 0.0, "random"), ("human:0.5", 0.5, "human"), ("human:1.0", 1.0, "human"), ("human:1.5", 1.5, "human"))}
            line = "  ".join(f"{k} {w:.0%}/{t:.0%}" for k, (w, t, _) in est.items())
            longest = longest_seconds(positions, sizes, fills, hidden, 1.5, 2000, random.Random(i))
            print(f"level {i:2}: {len(fills):2} grounds {sum(fills):4} balls  target {target:.0%}  {line}  "
                  f"human:1.5 longest of 40 ~{longest:.0f} s  {fills}", flush=True)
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
