#!/usr/bin/env python3
"""Prints a level file of an N-by-N board filled with pipe pieces, for drawing benchmarks.

The board is legal to load (one source, pieces on every other cell, a tree in every row) but is
not meant to be solved: it is there to be drawn. The same N gives the same board.

usage: board.py N
"""
import json
import random
import sys

n = int(sys.argv[1])
if not 2 <= n <= 64:
    sys.exit("board.py: N is 2 to 64")
rng = random.Random(n)
pieces = []
for row in range(n):
    for col in range(n):
        if (col, row) == (0, 0):
            continue
        if col == n - 1:
            pieces.append({"at": [col, row], "kind": "end", "turns": rng.randrange(4), "needs": "red"})
        else:
            pieces.append({"at": [col, row], "kind": rng.choice(["straight", "elbow", "tee", "elbow"]), "turns": rng.randrange(4)})
level = {
    "title": f"A {n} by {n} board",
    "par": n * n,
    "board": ["#" * n] * n,
    "sources": [{"id": "red", "at": [0, 0], "color": "red", "outlets": "E"}],
    "pieces": pieces,
}
json.dump(level, sys.stdout, indent=1)
