"""The game's display font, drawn as round-capped strokes on a small grid (cap height 10).

One file a glyph under ui/fonts/main, named by code point; each file is one cell of the font's
line: its width is the advance, its pivot the baseline at the left edge. Lower case letters are
the capitals drawn at x-height, which suits a chunky display face and keeps the set small.
"""
import math
from common import *

SCALE = 2.6          # source units per grid unit
STROKE = 2.3         # grid units
TOP, BASE, BOTTOM = 3.0, 14.0, 17.5   # in grid units: cell top, baseline, cell bottom (cap top at TOP + 1)
INK = "#ffffff"      # white: labels tint it


def arc(cx, cy, rx, ry, a0, a1, n=14):
    return [(cx + rx * math.cos(math.radians(a0 + (a1 - a0) * i / n)), cy + ry * math.sin(math.radians(a0 + (a1 - a0) * i / n)))
            for i in range(n + 1)]


# Strokes on a grid where the cap top is y = 0 and the baseline y = 10.
G = {
    "A": (6.4, [[(0, 10), (3.2, 0), (6.4, 10)], [(1.3, 6.4), (5.1, 6.4)]]),
    "B": (6, [[(0, 0), (0, 10), (3.6, 10)] + arc(3.6, 7.5, 2.4, 2.5, 90, -90) + [(0, 5)], [(0, 0), (3.2, 0)] + arc(3.2, 2.5, 2.1, 2.5, -90, 90) + [(0, 5)]]),
    "C": (6.2, [arc(3.4, 5, 3.4, 5, -50, -310, 20)]),
    "D": (6.4, [[(0, 0), (0, 10), (2.6, 10)] + arc(2.6, 5, 3.6, 5, 90, -90) + [(0, 0)]]),
    "E": (5.4, [[(5.2, 0), (0, 0), (0, 10), (5.2, 10)], [(0, 5), (4.2, 5)]]),
    "F": (5.2, [[(5.2, 0), (0, 0), (0, 10)], [(0, 5), (4.2, 5)]]),
    "G": (6.6, [arc(3.4, 5, 3.4, 5, -50, -340, 20) + [(6.6, 5.4), (4, 5.4)]]),
    "H": (6.2, [[(0, 0), (0, 10)], [(6.2, 0), (6.2, 10)], [(0, 5), (6.2, 5)]]),
    "I": (1, [[(0.5, 0), (0.5, 10)]]),
    "J": (4.8, [[(4.6, 0), (4.6, 7.4)] + arc(2.4, 7.6, 2.2, 2.4, 0, 180)]),
    "K": (5.8, [[(0, 0), (0, 10)], [(5.6, 0), (0.2, 5.6)], [(1.8, 4.2), (5.8, 10)]]),
    "L": (5, [[(0, 0), (0, 10), (5, 10)]]),
    "M": (7.4, [[(0, 10), (0, 0), (3.7, 6.4), (7.4, 0), (7.4, 10)]]),
    "N": (6.2, [[(0, 10), (0, 0), (6.2, 10), (6.2, 0)]]),
    "O": (7.2, [arc(3.6, 5, 3.6, 5, 0, 360, 24)]),
    "P": (5.8, [[(0, 10), (0, 0), (3.2, 0)] + arc(3.2, 2.8, 2.6, 2.8, -90, 90) + [(0, 5.6)]]),
    "Q": (7.2, [arc(3.6, 5, 3.6, 5, 0, 360, 24), [(4.4, 7), (7.2, 10.4)]]),
    "R": (6, [[(0, 10), (0, 0), (3.2, 0)] + arc(3.2, 2.7, 2.6, 2.7, -90, 90) + [(0, 5.4)], [(3, 5.4), (6, 10)]]),
    "S": (5.8, [arc(2.9, 2.6, 2.7, 2.6, -20, -270, 12) + arc(2.9, 7.4, 2.9, 2.6, -90, 160, 12)]),
    "T": (6, [[(0, 0), (6, 0)], [(3, 0), (3, 10)]]),
    "U": (6.2, [[(0, 0), (0, 6.8)] + arc(3.1, 6.8, 3.1, 3.2, 180, 0) + [(6.2, 0)]]),
    "V": (6.4, [[(0, 0), (3.2, 10), (6.4, 0)]]),
    "W": (8.8, [[(0, 0), (2.2, 10), (4.4, 2.6), (6.6, 10), (8.8, 0)]]),
    "X": (6, [[(0, 0), (6, 10)], [(6, 0), (0, 10)]]),
    "Y": (6.2, [[(0, 0), (3.1, 5.2), (6.2, 0)], [(3.1, 5.2), (3.1, 10)]]),
    "Z": (5.8, [[(0, 0), (5.8, 0), (0, 10), (5.8, 10)]]),
    "0": (6, [arc(3, 5, 3, 5, 0, 360, 24)]),
    "1": (3.4, [[(0, 2), (2.4, 0), (2.4, 10)]]),
    "2": (5.6, [arc(2.8, 3, 2.8, 3, -170, 20, 10) + [(0, 10), (5.6, 10)]]),
    "3": (5.4, [arc(2.6, 2.5, 2.6, 2.5, -160, 90, 10) + [(1.8, 5)], arc(2.6, 7.5, 2.8, 2.5, -90, 160, 10)]),
    "4": (6, [[(4.4, 10), (4.4, 0), (0, 7), (6, 7)]]),
    "5": (5.6, [[(5.2, 0), (0.6, 0), (0.2, 4.6)] + arc(2.7, 7, 2.9, 3, -130, 160, 12)]),
    "6": (5.8, [arc(2.9, 7, 2.9, 3, 0, 360, 18), arc(3.6, 7, 3.6, 7, 180, 260, 8)]),
    "7": (5.6, [[(0, 0), (5.6, 0), (2, 10)]]),
    "8": (5.8, [arc(2.9, 2.5, 2.5, 2.5, 0, 360, 16), arc(2.9, 7.4, 2.9, 2.6, 0, 360, 18)]),
    "9": (5.8, [arc(2.9, 3, 2.9, 3, 0, 360, 18), arc(2.2, 3, 3.6, 7, 0, 80, 8)]),
    ".": (1, [[(0.5, 10), (0.5, 10.01)]]),
    ",": (1.4, [[(0.9, 10), (0.2, 12)]]),
    "!": (1, [[(0.5, 0), (0.5, 6.6)], [(0.5, 10), (0.5, 10.01)]]),
    "?": (5, [arc(2.5, 2.6, 2.5, 2.6, -170, 60, 10) + [(2.5, 6.6)], [(2.5, 10), (2.5, 10.01)]]),
    ":": (1, [[(0.5, 3.4), (0.5, 3.41)], [(0.5, 10), (0.5, 10.01)]]),
    "'": (1, [[(0.5, 0), (0.5, 2.6)]]),
    "-": (4, [[(0, 5.6), (4, 5.6)]]),
    "+": (5, [[(0, 5.4), (5, 5.4)], [(2.5, 2.9), (2.5, 7.9)]]),
    "/": (4.4, [[(4.4, -0.5), (0, 10.5)]]),
    "%": (7, [arc(1.6, 2, 1.6, 2, 0, 360, 12), arc(5.4, 8, 1.6, 2, 0, 360, 12), [(6, 0), (1, 10)]]),
    "(": (2.4, [arc(3.6, 5, 3.4, 6, 120, 240, 10)]),
    ")": (2.4, [arc(-1.2, 5, 3.4, 6, -60, 60, 10)]),
    "&": (6.4, [[(6.4, 10), (1, 3.6)] + arc(2.6, 2.4, 1.9, 2.2, 150, -150, 10)[::-1][:0] + arc(2.7, 2.3, 1.9, 2.3, 140, -150, 12)
               + [(0.4, 7.2)] + arc(2.8, 7.6, 2.4, 2.4, 180, 90, 6) + [(6.2, 5.2)]]),
    "#": (6, [[(1.8, 0.6), (1, 9.4)], [(4.8, 0.6), (4, 9.4)], [(0, 3.4), (6, 3.4)], [(0, 6.6), (6, 6.6)]]),
    "x": (6, [[(0, 2.4), (6, 10)], [(6, 2.4), (0, 10)]]),
    "*": (5, [[(2.5, 0.4), (2.5, 5.6)], [(0.2, 1.6), (4.8, 4.4)], [(4.8, 1.6), (0.2, 4.4)]]),
    "\"": (2.6, [[(0.5, 0), (0.5, 2.6)], [(2.1, 0), (2.1, 2.6)]]),
}
XHEIGHT = 0.74  # share of the cap height a lower case letter takes


def glyph(ch, width, strokes, small=False):
    k = XHEIGHT if small else 1.0
    pad = STROKE / 2 + 0.6
    cell_w = (width * k + 2 * pad + 0.9) * SCALE
    cell_h = (BOTTOM) * SCALE
    body = ""
    for s in strokes:
        pts_ = [((x * k + pad) * SCALE, (BASE - (10 - y) * k) * SCALE) for x, y in s]
        body += line(pts_, INK, STROKE * SCALE * (0.92 if small else 1))
    return svg(cell_w, cell_h, body, trim="false", pivot=f"0 {fmt(BASE * SCALE)}")


def generate(previews):
    for ch, (w, strokes) in G.items():
        if ch == "x":
            continue
        write(f"ui/fonts/main/glyph_{ord(ch):04x}.svg", glyph(ch, w, strokes))
        if "A" <= ch <= "Z":
            write(f"ui/fonts/main/glyph_{ord(ch.lower()):04x}.svg", glyph(ch, w, strokes, small=True))
    write("ui/fonts/main/glyph_0020.svg", svg(3.2 * SCALE, BOTTOM * SCALE, "", trim="false", pivot=f"0 {fmt(BASE * SCALE)}"))
    write("ui/fonts/main/glyph_00d7.svg", glyph("x", *G["x"]))  # the multiplication sign of "x2"
    sample(previews)


def sample(previews):
    """A few lines set from the glyph files, to judge spacing and weight."""
    items = []
    for text in ("SANDRIFT 2026", "Coins x2: 1,250!", "Best run 4.8 km (+15%)", "THE QUICK BROWN FOX JUMPS"):
        layers, x = [], 0.0
        for ch in text:
            code = 0xd7 if ch == "x" and text.startswith("Coins") else ord(ch)
            w, strokes = G.get(ch.upper(), (3.2, []))
            small = ch.islower()
            k = XHEIGHT if small else 1.0
            pad = STROKE / 2 + 0.6
            cell = (w * k + 2 * pad + 0.9) * SCALE if ch != " " else 3.2 * SCALE
            layers.append(f"ui/fonts/main/glyph_{code:04x} {fmt(x)} 0")
            x += cell
        items.append({"label": text, "layers": layers, "width": x, "height": BOTTOM * SCALE})
    previews.append({"title": "Display font (white, shown on ink)", "background": "#3a2630", "scale": 1, "items": items})
