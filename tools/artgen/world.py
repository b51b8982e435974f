"""Ground and sky: terrain textures, backdrop silhouettes, skies, clouds, plants and temple props."""
import math
from common import *

BIOMES = {
    "Dunes": dict(sky=("#f3a57e", "#fde3c2"), far="#e6a676", near="#d18e55", ground="#e8b978", light="#f7dcaa",
                  band="#d49a58", deep="#b87a40", fore="#c98a4c"),
    "Canyon": dict(sky=("#c9899c", "#f7c9a0"), far="#bd7866", near="#8c3d30", ground="#b8583a", light="#d98a5e",
                   band="#a04a30", deep="#7a2e24", fore="#6a2a2a"),
    "Temple": dict(sky=("#93c3cc", "#eaf0de"), far="#9fb0a6", near="#6e8070", ground="#a9ae98", light="#cdd0bc",
                   band="#8a9a72", deep="#6f7a62", fore="#5e6c58"),
}


def wave(x, width, terms):
    return sum(a * math.sin(2 * math.pi * (k * x / width) + p) for a, k, p in terms)


def wavy_band(width, y0, y1, terms0, terms1, fill, step=8):
    top = [(x, y0 + wave(x, width, terms0)) for x in range(0, width + 1, step)]
    bottom = [(x, y1 + wave(x, width, terms1)) for x in range(width, -1, -step)]
    return poly(top + bottom, fill)


def terrain(name, b):
    """The striped ground: v = 1 is the surface line; the strata repeat below it, and both axes tile."""
    s = 256
    body = rect(0, 0, s, s, b["ground"])
    bands = [(30, 62, b["band"]), (92, 110, b["light"]), (140, 182, b["deep"]), (204, 222, b["band"])]
    for i, (y0, y1, col) in enumerate(bands):
        body += wavy_band(s, y0, y1, [(4, 2, i), (2, 5, i * 2)], [(3, 3, i + 1), (1.5, 7, i)], col)
    body += rect(0, 0, s, 10, b["light"]) + wavy_band(s, 8, 16, [(0, 1, 0)], [(2.5, 4, 0.5)], b["light"])
    for i in range(40):
        x, y = (i * 67) % s, 20 + (i * 41) % 230
        body += ellipse(x, y, 1.6, 1, shade(b["ground"], -0.2), ' opacity="0.5"')
    write(f"terrain/Terrain{name}.svg", svg(s, s, body, trim="false"))


def shared():
    """One flat colour per spot the shared terrain material samples (u 0.7 for the ground, 0.9 for the foreground)."""
    s = 64
    body = ""
    for row, (name, b) in enumerate(BIOMES.items()):
        for col, key in enumerate(("light", "band", "ground", "fore")):
            body += rect(col * 16, (row + 1) * 16, 16, 16, b[key])
    body = rect(0, 0, s, 16, BIOMES["Dunes"]["light"]) + body
    # row 1 (v about 0.7) holds the dunes, the default; the tint of the light schemes colours it per biome
    write("terrain/TerrainShared.svg", svg(s, s, body, trim="false"))


def dome(cx, base, r, spire=0):
    pts_ = [(cx - r, base)] + [(cx + r * math.cos(math.radians(a)), base - r * 1.1 * math.sin(math.radians(a))) for a in range(180, -1, -10)]
    pts_ += [(cx + r, base)]
    shapes = [poly(pts_, "{fill}")]
    if spire:
        shapes.append(poly([(cx - 1.5, base - r * 1.1 + 1), (cx, base - r * 1.1 - spire), (cx + 1.5, base - r * 1.1 + 1)], "{fill}"))
    return shapes


def ziggurat(cx, base, w, steps, step_h):
    out = []
    for i in range(steps):
        ww = w * (1 - i / (steps + 0.5))
        out.append(rect(cx - ww / 2, base - (i + 1) * step_h, ww, step_h + 0.5, "{fill}"))
    return out


def layer(shapes, gid, top, bottom, y0, y1):
    defs = vgrad(gid, top, bottom, 0, y0, 0, y1, units="userSpaceOnUse")
    return defs, "".join(sh.replace("{fill}", f"url(#{gid})") for sh in shapes)


def backdrop(name, b):
    """Two silhouette layers per biome; each fades towards the sky at its foot (haze) and tiles along x."""
    w, h = 1024, 256
    far_top, far_bottom = b["far"], mix(b["far"], b["sky"][1], 0.55)
    near_top, near_bottom = b["near"], mix(b["near"], b["far"], 0.6)
    extra_far, extra_near = "", ""
    if name == "Dunes":
        far = [(x, 120 + wave(x, w, [(28, 2, 0.3), (14, 5, 1.1), (6, 9, 2)])) for x in range(0, w + 1, 8)]
        near = [(x, 175 + wave(x, w, [(30, 3, 1.7), (10, 7, 0.2)])) for x in range(0, w + 1, 8)]
        far_shapes = [poly(far + [(w, h), (0, h)], "{fill}")]
        near_shapes = [poly(near + [(w, h), (0, h)], "{fill}")]
        # a sunlit crest along each near dune: the only detail the far sand needs
        crest = [(x, y + 3 + 3 * max(0, math.sin(2 * math.pi * 3 * x / w + 1.7))) for x, y in near]
        extra_near = poly(near + crest[::-1], shade(b["near"], 0.28), ' opacity="0.8"')
    elif name == "Canyon":
        def mesa(x, base, tops):
            v = base
            for cx, half, hgt in tops:
                for off in (-w, 0, w):
                    d = abs(x - cx - off)
                    if d < half:
                        v = min(v, base - hgt)
                    elif d < half + 20:
                        v = min(v, base - hgt * (1 - (d - half) / 20))
            return v
        far = [(x, mesa(x, 150, [(120, 70, 60), (420, 110, 80), (760, 60, 50), (930, 50, 70)]) + wave(x, w, [(3, 16, 0)])) for x in range(0, w + 1, 4)]
        near = [(x, mesa(x, 214, [(200, 55, 62), (560, 75, 52), (900, 40, 70)]) + wave(x, w, [(2, 20, 1)])) for x in range(0, w + 1, 4)]
        far_shapes = [poly(far + [(w, h), (0, h)], "{fill}")]
        near_shapes = [poly(near + [(w, h), (0, h)], "{fill}")]
        # strata: darker bands across the rock, clipped to the silhouette
        bands = "".join(rect(0, y, w, 4, shade(b["far"], -0.12)) for y in (100, 116, 132))
        extra_far = f'<clipPath id="cf"><polygon points="{pts(far + [(w, h), (0, h)])}"/></clipPath><g clip-path="url(#cf)" opacity="0.6">{bands}</g>'
        bands = "".join(rect(0, y, w, 5, shade(b["near"], -0.18)) for y in (152, 170, 190))
        extra_near = f'<clipPath id="cn"><polygon points="{pts(near + [(w, h), (0, h)])}"/></clipPath><g clip-path="url(#cn)" opacity="0.7">{bands}</g>'
    else:
        ground = [(x, 170 + wave(x, w, [(5, 3, 0)])) for x in range(0, w + 1, 8)]
        far_shapes = [poly(ground + [(w, h), (0, h)], "{fill}")]
        far_shapes += dome(96, 172, 26, 14) + ziggurat(300, 174, 130, 5, 14) + dome(520, 172, 18, 10) + ziggurat(700, 172, 90, 6, 13)
        far_shapes += [rect(740, 80, 12, 95, "{fill}")] + dome(746, 82, 9, 8) + dome(900, 172, 32, 18) + [rect(200, 110, 10, 65, "{fill}")] + dome(205, 112, 7, 6)
        near = [(x, 218 + wave(x, w, [(4, 2, 1)])) for x in range(0, w + 1, 8)]
        near_shapes = [poly(near + [(w, h), (0, h)], "{fill}")]
        near_shapes += [rect(150, 170, 120, 50, "{fill}")] + [rect(150 + i * 24, 160, 12, 12, "{fill}") for i in range(5)]
        near_shapes += dome(460, 200, 30, 16) + ziggurat(780, 220, 110, 4, 14)
        extra_near = rect(458, 200 - 33 - 18, 4, 8, "#3ab0a8") + "".join(rect(150 + i * 24, 160, 12, 3, "#3ab0a8") for i in (1, 3))
    d1, body = layer(far_shapes, "fa", far_top, far_bottom, 60, h)
    write(f"backdrop/Backdrop{name}Far.svg", svg(w, h, body + extra_far, d1, trim="false"))
    d2, body = layer(near_shapes, "ne", near_top, near_bottom, 140, h)
    write(f"backdrop/Backdrop{name}Near.svg", svg(w, h, body + extra_near, d2, trim="false"))


def sky(name, b):
    defs = vgrad("sk", b["sky"][0], b["sky"][1])
    write(f"backdrop/Sky{name}.svg", svg(16, 256, rect(0, 0, 16, 256, "url(#sk)"), defs, trim="false"))


def clouds():
    def cloud(name, blobs, w, h):
        defs = vgrad("cl", "#ffffff", "#f6dcc8")
        body = "".join(circle(x, y, r, "url(#cl)") for x, y, r in blobs)
        write(f"backdrop/{name}.svg", svg(w, h, body, defs))
    cloud("cloud_a", [(20, 26, 12), (36, 20, 16), (56, 24, 13), (70, 28, 9), (44, 30, 12)], 84, 42)
    cloud("cloud_b", [(16, 16, 9), (30, 12, 12), (46, 16, 9)], 60, 28)
    cloud("cloud_c", [(20, 30, 14), (42, 22, 20), (70, 20, 18), (94, 28, 14), (58, 34, 14)], 112, 52)
    defs = rgrad("sun", "#fff8e0", "#ffd890", 1, 0)
    moon = circle(32, 32, 30, "url(#mg)") + circle(22, 24, 5, "#d8d8e8") + circle(38, 40, 7, "#d8d8e8") + circle(40, 20, 3, "#d8d8e8")
    write("backdrop/moon.svg", svg(64, 64, moon, rgrad("mg", "#fbfbff", "#e2e4f0", 1, 1, cx=0.4, cy=0.4), trim="false"))
    write("backdrop/sun.svg", svg(96, 96, circle(48, 48, 46, "url(#sun)") + circle(48, 48, 20, "#fff6dc"), defs, trim="false"))


def plants():
    green, dark, light = "#6f8f4a", "#4e6a34", "#94b060"
    def w(name, ww, hh, body, px=None):
        write(f"plants/{name}.svg", svg(ww, hh, body, pivot=f"{fmt(px if px is not None else ww / 2)} {hh - 1}"))
    w("cactus_tall", 30, 80, rect(10, 6, 10, 74, green, rx=5) + rect(17, 8, 3, 70, dark, rx=1.5) + rect(11, 8, 2.5, 66, light, rx=1.2)
      + rect(12, 2, 6, 5, "#f0388f", rx=2.5))
    w("cactus_arms", 50, 76, rect(19, 4, 12, 72, green, rx=6) + line([(23, 44), (8, 44), (8, 24)], green, 9) + line([(28, 34), (42, 34), (42, 16)], green, 8)
      + rect(27, 6, 3, 68, dark, rx=1.5))
    ribs = "".join(path(f"M{18 + dx} 7 Q{18 + dx * 1.9} 18 {18 + dx} 29", "none", f' stroke="{dark}" stroke-width="1.3" opacity="0.8"')
                   for dx in (-9, -4.5, 0, 4.5, 9))
    w("cactus_round", 36, 30, ellipse(18, 18, 15, 12, green) + path("M18 6 Q30 7 33 18 Q31 27 22 29 Q28 20 18 6 Z", dark, ' opacity="0.45"')
      + ribs + ellipse(13, 12, 3, 5, light, ' opacity="0.6"') + circle(14, 6.5, 2.6, "#ffd24a") + circle(21, 6, 2.4, "#ff8a1e"))
    w("shrub_dry", 44, 26, "".join(line([(22, 25), (22 + dx, 25 - dy)], "#8a6a40", 1.8) for dx, dy in [(-18, 14), (-10, 22), (0, 24), (9, 21), (17, 12), (-4, 16)])
      + "".join(circle(22 + dx, 25 - dy, 2.6, "#a88a50") for dx, dy in [(-18, 14), (-10, 22), (9, 21), (17, 12)]))
    w("grass_tuft", 30, 20, "".join(path(f"M{15 + dx} 19 Q{15 + dx * 1.5} 10 {15 + dx * 2.2} {2 + abs(dx) * 0.5} Q{15 + dx * 1.2} 12 {17 + dx} 19 Z", c)
                                    for dx, c in [(-6, "#b0a050"), (-2, "#c8b860"), (2, "#a09040"), (5, "#c8b860")]))
    trunk = path("M28 90 Q30 50 38 14 L42 15 Q36 50 34 90 Z", "#8a6a40")
    leaves = "".join(path(f"M40 14 Q{40 + dx * 0.5} {14 - 14 + dy * 0.3} {40 + dx} {14 + dy} Q{40 + dx * 0.5} {10 + dy * 0.4} 40 14 Z", c)
                     for dx, dy, c in [(-34, 10, green), (34, 12, green), (-24, -12, light), (26, -10, light), (-14, 22, dark), (16, 24, dark)])
    w("palm", 80, 92, trunk + leaves, 31)
    w("agave", 50, 30, "".join(path(f"M25 29 Q{25 + dx * 0.4} {20} {25 + dx} {29 - dy} Q{25 + dx * 0.6} 24 {27} 29 Z", c)
                                for dx, dy, c in [(-22, 8, dark), (22, 9, dark), (-14, 22, green), (14, 22, green), (-4, 28, light), (5, 27, green)]))
    w("flower_bush", 40, 30, ellipse(20, 20, 18, 10, green) + ellipse(24, 22, 12, 6, dark)
      + "".join(circle(x, y, 2.6, c) for x, y, c in [(10, 14, "#f0388f"), (20, 11, "#ffd24a"), (30, 15, "#f0388f"), (15, 19, "#ffffff"), (27, 21, "#ff8a1e")]))
    w("reeds", 30, 50, "".join(line([(15 + dx, 49), (15 + dx * 1.8, 6 + abs(dx))], c, 2) for dx, c in [(-6, "#6a7a3a"), (-2, "#8a9a4a"), (3, "#6a7a3a"), (7, "#8a9a4a")])
      + ellipse(14, 9, 2.2, 6, "#7a5030") + ellipse(22, 12, 2.2, 6, "#7a5030"))
    w("dead_tree", 60, 70, line([(30, 69), (28, 40), (18, 22), (10, 18)], "#6a4a34", 5) + line([(28, 42), (40, 26), (50, 22)], "#6a4a34", 4)
      + line([(22, 28), (24, 12)], "#6a4a34", 3))


def temple():
    stone, dark, light, teal = "#b7b39c", "#8a8672", "#d8d4bc", "#3ab0a8"
    def w(name, ww, hh, body):
        write(f"temple/{name}.svg", svg(ww, hh, body, pivot=f"{ww / 2} {hh - 1}"))
    w("pillar", 30, 110, rect(2, 2, 26, 8, light, rx=1) + rect(5, 10, 20, 92, stone) + rect(19, 10, 6, 92, dark)
      + "".join(rect(8 + i * 4.5, 12, 1.4, 88, dark, extra=' opacity="0.5"') for i in range(3)) + rect(2, 102, 26, 8, light, rx=1)
      + rect(2, 8, 26, 2, teal))
    w("pillar_broken", 30, 70, path("M5 12 L12 6 L16 11 L25 4 L25 62 L5 62 Z", stone) + rect(19, 8, 6, 54, dark) + rect(2, 62, 26, 8, light, rx=1))
    w("arch", 110, 100, path("M4 99 L4 40 Q4 4 55 4 Q106 4 106 40 L106 99 L84 99 L84 44 Q84 24 55 24 Q26 24 26 44 L26 99 Z", stone)
      + path("M84 99 L84 44 Q84 24 55 24 L55 30 Q78 30 78 46 L78 99 Z", dark) + rect(48, 2, 14, 10, teal, rx=2))
    w("statue_head", 60, 64, path("M10 63 L8 30 Q8 4 32 4 Q54 4 54 28 L56 40 L50 44 L52 63 Z", stone) + rect(30, 24, 14, 4, dark, rx=2)
      + path("M44 30 L54 38 L46 40 Z", dark) + rect(18, 8, 30, 4, teal, rx=2))
    w("urn", 30, 36, path("M9 4 L21 4 L20 9 Q29 14 27 24 Q25 33 15 34 Q5 33 3 24 Q1 14 10 9 Z", "#b86a42")
      + rect(4, 18, 22, 3, teal) + path("M20 9 Q29 14 27 24 Q25 33 15 34 Q22 26 20 9 Z", "#8a4a2e"))
    w("steps", 100, 40, rect(0, 30, 100, 10, dark) + rect(12, 20, 76, 10, stone) + rect(24, 10, 52, 10, light) + rect(36, 2, 28, 8, stone))
    w("obelisk", 30, 120, path("M15 2 L24 14 L22 112 L8 112 L6 14 Z", stone) + path("M15 2 L24 14 L22 112 L16 112 Z", dark)
      + rect(2, 112, 26, 8, light) + path("M15 2 L19 7.5 L11 7.5 Z", teal))
    w("lantern", 20, 50, rect(9, 14, 2, 36, "#4a3a30") + rect(3, 4, 14, 12, "#4a3a30", rx=2) + rect(5, 6, 10, 8, "#ffd24a", rx=1)
      + circle(10, 10, 7, "#ffd890", ' opacity="0.35"'))
    w("banner", 30, 80, rect(13, 2, 3, 78, "#4a3a30") + path("M16 6 L29 6 L29 50 L22 44 L16 50 Z", teal) + rect(16, 12, 13, 3, light))
    w("wall_block", 60, 40, rect(0, 0, 60, 40, stone) + rect(0, 0, 60, 4, light) + line([(0, 20), (60, 20)], dark, 1.2)
      + line([(30, 4), (30, 20)], dark, 1.2) + line([(15, 20), (15, 40)], dark, 1.2) + line([(45, 20), (45, 40)], dark, 1.2))


def generate(previews):
    for name, b in BIOMES.items():
        terrain(name, b)
        backdrop(name, b)
        sky(name, b)
    shared()
    clouds()
    plants()
    temple()
    for name, b in BIOMES.items():
        previews.append({"title": f"{name}: sky, far and near backdrop, ground", "background": b["sky"][1], "scale": 0.5, "items": [
            {"label": "backdrop", "layers": [f"backdrop/Backdrop{name}Far", f"backdrop/Backdrop{name}Near"]},
        ]})
