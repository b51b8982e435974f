"""The scenery behind the title's crossover page: the sibling game's cool highland look.

Four pictures, each a texture of its own (art-src/crossover/): the large striped balloon that rises
during the drag, the far mountain range and the near meadow ridge that replace the dunes past the
swap point, and the soft sun flare whose strength follows the drag. The light scheme (a teal wash)
tints them in the game, so the colours here stay mid-valued.

Run: python3 tools/artgen/crossover.py (generate.py runs it too), then
dotnet run --project tools/Sandrift.ArtTool -- sheets CrossoverBalloon,CrossoverMountains,CrossoverMeadow,CrossoverFlare
"""
import math
import random
from common import circle, ellipse, fmt, line, mix, path, poly, rect, rgrad, shade, svg, vgrad, write

# The sibling game's palette: pine and moss greens, slate blue peaks, snow caps, one warm accent.
SNOW = "#eef3ee"
PEAK_FAR = "#8fb1c4"
PEAK_MID = "#6f97ad"
MOSS = "#7fa277"
PINE = "#3f6a5a"
MEADOW = "#93b36e"
BALLOON = ["#e8553a", "#f4d6a0", "#2fa89c", "#f4d6a0"]


def balloon():
    """A hot-air balloon, 256 x 320 units: gores in four alternating colours, a band, ropes and a basket."""
    w, h = 256, 320
    cx, top, belly, neck = 128, 12, 118, 232
    rx = 112

    def outline(k):
        # The envelope's edge at horizontal fraction k (-1 left .. 1 right): a round top tapering to the neck.
        pts = []
        for i in range(41):
            t = i / 40
            if t < 0.55:
                a = math.pi * (1 - t / 0.55) / 2
                y = belly - (belly - top) * math.sin(a)
                x = rx * math.cos(a)
            else:
                u = (t - 0.55) / 0.45
                y = belly + (neck - belly) * u
                x = rx * (1 - u) ** 1.35 * (1 - 0.18 * u) + 20 * u
            pts.append((cx + k * x, y))
        return pts

    defs = (vgrad("bl_shade", "#ffffff", "#000000", x1=0, y1=0, x2=1, y2=0)
            + rgrad("bl_light", "#fff4e0", "#fff4e0", 0.55, 0, cx=0.35, cy=0.28, r=0.55))
    body = []
    gores = 8
    right_edge = outline(1)
    for g in range(gores):
        k0, k1 = -1 + 2 * g / gores, -1 + 2 * (g + 1) / gores
        # Gores bulge: an edge sits at the sine of its place across the envelope.
        s0, s1 = math.sin(k0 * math.pi / 2), math.sin(k1 * math.pi / 2)
        a = [(cx + (x - cx) * s0, y) for x, y in right_edge]
        b = [(cx + (x - cx) * s1, y) for x, y in right_edge]
        # The gores towards the edges turn away from the light, a step darker.
        colour = shade(BALLOON[g % len(BALLOON)], -0.2 * abs(k0 + k1) / 2)
        body.append(poly(a + list(reversed(b)), colour))
    env = outline(1)
    env_l = outline(-1)
    shape = env + list(reversed(env_l))
    body.append(poly(shape, "url(#bl_light)"))
    body.append(poly(shape, "url(#bl_shade)", ' opacity="0.16"'))
    # A band round the widest part, and the skirt at the neck.
    body.append(path(f"M{cx - rx + 2} {belly - 6} Q{cx} {belly + 18} {cx + rx - 2} {belly - 6} L{cx + rx - 3} {belly + 8} "
                     f"Q{cx} {belly + 32} {cx - rx + 3} {belly + 8} Z", "#f7b526"))
    body.append(poly([(cx - 22, neck - 2), (cx + 22, neck - 2), (cx + 16, neck + 14), (cx - 16, neck + 14)], shade("#e8553a", -0.25)))
    # Ropes to the basket, then the basket with a light rim.
    for dx in (-16, -6, 6, 16):
        body.append(line([(cx + dx, neck + 12), (cx + dx * 0.9, 284)], "#5a3a32", 2))
    body.append(rect(cx - 22, 282, 44, 30, "#9a6a3e", rx=4))
    body.append(rect(cx - 24, 280, 48, 8, "#f0d49a", rx=3))
    body.append(rect(cx - 22, 300, 44, 4, shade("#9a6a3e", -0.3)))
    return svg(w, h, "".join(body), defs, trim="false")


def ridge(width, base, amp, seed, peaks, sharp):
    """A repeating skyline across the width: the sum of a few waves plus sharp peaks, y down."""
    rnd = random.Random(seed)
    waves = [(rnd.uniform(0, math.tau), rnd.choice([1, 2, 3]), rnd.uniform(0.3, 1.0)) for _ in range(3)]
    tops = [(rnd.uniform(0, width), rnd.uniform(0.5, 1.0)) for _ in range(peaks)]
    pts = []
    for i in range(129):
        x = width * i / 128
        y = sum(a * math.sin(x / width * math.tau * f + p) for p, f, a in waves) / 2.3
        for px, s in tops:
            d = min(abs(x - px), width - abs(x - px)) / (width / peaks)
            y += s * max(0.0, 1 - d * 2.2) ** sharp * 1.6
        pts.append((x, base - amp * y))
    return pts


def fade(gid, colour, top_opacity, bottom_opacity):
    """A vertical gradient of one colour from one opacity to another."""
    return (f'<linearGradient id="{gid}" x1="0" y1="0" x2="0" y2="1">'
            f'<stop offset="0" stop-color="{colour}" stop-opacity="{fmt(top_opacity)}"/>'
            f'<stop offset="1" stop-color="{colour}" stop-opacity="{fmt(bottom_opacity)}"/></linearGradient>')


def mountains():
    """The far range, 1024 x 256, repeating across: pale slate peaks with snow, a greener range in front, haze at the foot."""
    w, h = 1024, 256
    far = ridge(w, 134, 46, 12, 5, 1.6)
    # The highest peak stays inside the picture: the range is scaled down about its base if needed.
    squeeze = min(1.0, (134 - 18) / max(1e-3, 134 - min(y for _, y in far)))
    far = [(x, 134 - (134 - y) * squeeze) for x, y in far]
    far_shape = poly(far + [(w, h), (0, h)], "url(#mt_far)")
    # Snow: a ragged band under a snow line, kept inside the far range's outline.
    snow_line = [(x, 84 + 9 * math.sin(x / 23.0) + 5 * math.sin(x / 7.0)) for x, _ in far]
    defs = (vgrad("mt_far", PEAK_FAR, mix(PEAK_FAR, "#dceff2", 0.55))
            + vgrad("mt_mid", PEAK_MID, mix(MOSS, "#cfe6e0", 0.35))
            + fade("mt_haze", "#dceff2", 0, 0.8)
            + f'<clipPath id="mt_clip"><polygon points="{" ".join(f"{fmt(x)},{fmt(y)}" for x, y in far + [(w, h), (0, h)])}"/></clipPath>')
    snow = poly([(0, 0), (w, 0)] + list(reversed(snow_line)), SNOW, ' opacity="0.92"')
    body = [far_shape, f'<g clip-path="url(#mt_clip)">{snow}</g>']
    mid = ridge(w, 176, 38, 19, 7, 1.1)
    body.append(poly(mid + [(w, h), (0, h)], "url(#mt_mid)"))
    body.append(rect(0, 150, w, 106, "url(#mt_haze)"))
    return svg(w, h, "".join(body), defs, trim="false")


def pine(x, base, size, colour):
    """A stacked-triangle pine, y down from its foot."""
    parts = [rect(x - size * 0.06, base - size * 0.18, size * 0.12, size * 0.2, shade(colour, -0.35))]
    for k in range(3):
        y = base - size * (0.18 + 0.26 * k)
        half = size * (0.34 - 0.08 * k)
        parts.append(poly([(x - half, y), (x + half, y), (x, y - size * 0.42)], shade(colour, 0.06 * k)))
    return "".join(parts)


def meadow():
    """The foreground ridge, 1024 x 256: a rolling meadow with pine stands that falls away to the
    picture's bottom-right corner, so its right end never shows as an edge."""
    w, h = 1024, 256
    defs = vgrad("md_body", MEADOW, shade(MOSS, -0.28))
    rnd = random.Random(5)
    top = []
    for i in range(129):
        u = i / 128
        y = 105 + 10 * math.sin(u * 9.0 + 0.6) + 6 * math.sin(u * 23.0)
        if u > 0.55:
            # A smooth fall to below the bottom edge.
            k = (u - 0.55) / 0.45
            y += (h + 12 - y) * (1 - math.cos(k * math.pi)) / 2
        top.append((w * u, y))
    body = []
    # Pines behind the crest first, so the ground's edge covers their feet.
    for _ in range(24):
        i = rnd.randrange(2, 76)
        x, y = top[i]
        body.append(pine(x, y + 10, rnd.uniform(40, 72), PINE))
    body.append(poly(top + [(w, h), (0, h)], "url(#md_body)"))
    body.append(line(top, shade(MEADOW, 0.25), 5))
    # Pale grass tufts along the crest.
    for _ in range(40):
        i = rnd.randrange(1, 100)
        x, y = top[i]
        body.append(poly([(x - 4, y + 3), (x, y - 7), (x + 4, y + 3)], shade(MEADOW, 0.3)))
    return svg(w, h, "".join(body), defs, trim="false")


def flare():
    """The sun flare, 256 x 256: a bright core, a soft bloom and a faint ring, white for the tint."""
    w = h = 256
    defs = (rgrad("fl_core", "#ffffff", "#ffffff", 1, 0, r=0.18)
            + rgrad("fl_bloom", "#ffffff", "#ffffff", 0.5, 0, r=0.5))
    body = [rect(0, 0, w, h, "url(#fl_bloom)"), rect(0, 0, w, h, "url(#fl_core)"),
            circle(128, 128, 92, "none", ' stroke="#ffffff" stroke-width="4" stroke-opacity="0.06"'),
            ellipse(128, 128, 126, 2.5, "#ffffff", ' opacity="0.1"')]
    return svg(w, h, "".join(body), defs, trim="false")


def generate(previews):
    write("crossover/balloon.svg", balloon())
    write("crossover/mountains.svg", mountains())
    write("crossover/meadow.svg", meadow())
    write("crossover/flare.svg", flare())


if __name__ == "__main__":
    generate([])
