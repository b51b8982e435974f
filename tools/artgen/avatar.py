#!/usr/bin/env python3
"""Writes assets/textures/ui/DefaultAvatar.png: the picture of leaderboard players without one.

A head-and-shoulders silhouette in the dunes' warm sand on a round ochre badge, drawn with a soft
edge at 64 x 64. Plain Python (zlib only); run it again after changing the shapes.
"""
import math, os, struct, zlib

SIZE = 64
BADGE = (0xd4, 0x9a, 0x58)    # ochre band
FIGURE = (0xfd, 0xe3, 0xc2)   # cream


def coverage(d):
    """Anti-aliased coverage of a signed distance (negative inside) over one pixel."""
    return max(0.0, min(1.0, 0.5 - d))


def pixel(x, y):
    cx = cy = SIZE / 2
    badge = coverage(math.hypot(x - cx, y - cy) - 30)
    head = coverage(math.hypot(x - cx, y - 25) - 10)
    # Shoulders: the top of an ellipse, clipped by the badge.
    sx, sy = (x - cx) / 20.0, (y - 58) / 18.0
    shoulders = coverage((math.hypot(sx, sy) - 1) * 18)
    figure = max(head, shoulders) * badge
    r, g, b = (BADGE[i] * (1 - figure) + FIGURE[i] * figure for i in range(3))
    return bytes((round(r), round(g), round(b), round(255 * badge)))


def png(width, height, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\0" + row for row in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    rows = [b"".join(pixel(x + 0.5, y + 0.5) for x in range(SIZE)) for y in range(SIZE)]
    out = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "textures", "ui", "DefaultAvatar.png")
    with open(out, "wb") as f:
        f.write(png(SIZE, SIZE, rows))


if __name__ == "__main__":
    main()
