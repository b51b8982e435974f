"""Creatures: the llama, birds, butterflies, fish and the chasing creature, each a grid of frames."""
import json
import math
import os
from common import *


# The llama sheet: frames 0-7 the gallop (3 onwards doubling as the leap, 7 the rump slide),
# 8 standing looking back, 9 looking ahead, 10 grazing, 11 halfway down, 12 sitting, 13-15 spare.
LLAMA_FRAMES = 16


def llama_frame(ox, oy, f):
    """Near-white wool so the llama's tint colours it; the woven blanket stays as its accent."""
    wool, shadow, face = "#f6efe2", "#d8ccb8", "#8a5a3a"
    if f >= 13:
        return ""
    sit = {11: 0.5, 12: 1.0}.get(f, 0.0)
    slide = f == 7
    if f < 8:
        phase = f * 2 * math.pi / 8
        s, c = math.sin(phase), math.cos(phase)
        legs = [(-15, 28 * s), (-11, 28 * s + 18), (12, -28 * s), (16, -28 * s - 18)]
        bob = -3 * abs(c)
    else:
        legs = [(-15, 0), (-11, 0), (12, 0), (16, 0)]
        bob = 0
    if slide:
        legs = [(-15, 80), (-11, 70), (12, -55), (16, -45)]
    bx, by = ox + 42, oy + 52 + bob + sit * 10 + (8 if slide else 0)
    tilt = -14 if slide else (-6 * sit)
    out = ""
    for i, (lx, ang) in enumerate(legs):
        col = shadow if i in (1, 2) else wool
        hx, hy = bx + lx, by + 6
        if sit > 0 and i < 2:   # hind legs fold under the body
            out += ellipse(hx + 2, hy + 6 - 2 * sit, 8, 5, col)
            continue
        upper = 11 * (1 - 0.5 * sit)
        kx, ky = rot(0, upper, ang)
        fx, fy = rot(0, 10 * (1 - 0.3 * sit), ang * 0.35 - (30 if sit else 0))
        out += line([(hx, hy), (hx + kx, hy + ky), (hx + kx + fx, hy + ky + fy)], col, 5)
        out += circle(hx + kx + fx, hy + ky + fy + 1, 2.4, face)
    body = ellipse(bx, by, 22, 12, wool) + ellipse(bx - 2, by + 4, 18, 6.5, shadow, ' opacity="0.45"')
    body += ellipse(bx - 21, by - 4, 5, 4, wool)
    body += rect(bx - 8, by - 12, 16, 6, "#d2452c", rx=2) + rect(bx - 8, by - 9.5, 16, 1.4, "#f4c22e")
    out += group(body, f"rotate({tilt} {fmt(bx)} {fmt(by)})")
    nx, ny = bx + 16, by - 4
    look_back = f == 8
    if f == 10:
        hx, hy = bx + 24, by + 12
    else:
        hx, hy = bx + 22 - (6 if look_back else 0), by - 28 + (3 if f < 8 else 0)
    out += line([(nx, ny), (hx, hy)], wool, 10)
    if look_back:  # head turned towards the viewer and back
        out += ellipse(hx, hy, 6.5, 6, wool) + ellipse(hx - 4, hy + 2.5, 3.4, 3, face)
        out += circle(hx - 2, hy - 1.5, 1.3, "#1d1418") + circle(hx + 3, hy - 1.5, 1.3, "#1d1418")
        out += poly([(hx - 5, hy - 4), (hx - 7, hy - 12), (hx - 2, hy - 5)], wool) + poly([(hx + 2, hy - 5), (hx + 6, hy - 12), (hx + 6, hy - 3)], shadow)
        return out
    gy = 2 if f == 10 else 0
    out += ellipse(hx + 4, hy + gy, 7.5, 5, wool)
    out += ellipse(hx + 9.5, hy + 1 + gy, 3.5, 3, face)
    out += circle(hx + 4, hy - 1 + gy, 1.3, "#1d1418")
    ex, ey = hx - 1, hy - 5 + gy
    out += poly([(ex, ey), (ex - 1, ey - 8), (ex + 3, ey - 1)], wool)
    out += poly([(ex + 3, ey), (ex + 3.5, ey - 8), (ex + 6, ey - 1)], shadow)
    if f == 10:
        out += line([(hx + 10, hy + 6), (hx + 14, hy + 9)], "#6f8f4a", 1.5)
    return out


def bird_frame(ox, oy, f, big):
    col = "#3a2a3e" if not big else "#4a3428"
    w = [-1, 0, 1, 0][f]
    if big:
        cx, cy = ox + 30, oy + 20
        out = ellipse(cx, cy, 11, 4.5, col) + circle(cx + 11, cy - 2, 3.6, col)
        out += poly([(cx + 14, cy - 2.5), (cx + 19, cy - 0.5), (cx + 14, cy)], "#e0a040")
        out += poly([(cx - 10, cy), (cx - 18, cy - 3), (cx - 17, cy + 3)], col)
        tip = -14 * w
        out += path(f"M{fmt(cx - 6)} {fmt(cy - 1)} Q{fmt(cx - 2)} {fmt(cy + tip * 0.6 - 3)} {fmt(cx + 2)} {fmt(cy + tip - 2)} "
                    f"L{fmt(cx + 6)} {fmt(cy - 1)} Z", shade(col, 0.1))
        out += path(f"M{fmt(cx - 8)} {fmt(cy)} Q{fmt(cx - 16)} {fmt(cy + tip * 0.8)} {fmt(cx - 24)} {fmt(cy + tip * 1.1 - 1)} "
                    f"Q{fmt(cx - 12)} {fmt(cy + tip * 0.3)} {fmt(cx + 4)} {fmt(cy)} Z", col)
    else:
        cx, cy = ox + 16, oy + 12
        out = ellipse(cx, cy, 6, 2.6, col) + circle(cx + 6, cy - 1, 2.2, col)
        out += poly([(cx + 8, cy - 1.5), (cx + 11, cy - 0.5), (cx + 8, cy)], "#e0a040")
        tip = -9 * w
        out += path(f"M{fmt(cx - 3)} {fmt(cy)} Q{fmt(cx - 6)} {fmt(cy + tip * 0.7)} {fmt(cx - 12)} {fmt(cy + tip - 1)} "
                    f"Q{fmt(cx - 4)} {fmt(cy + tip * 0.2)} {fmt(cx + 3)} {fmt(cy)} Z", col)
        out += poly([(cx - 5, cy), (cx - 11, cy - 1.5), (cx - 10, cy + 2)], col)
    return out


def perch_frame(ox, oy, f):
    """Frames 0-1 at rest (head up, head turned), 2-3 the flutter."""
    col, belly = "#c0603a", "#f2d2a0"
    cx, cy = ox + 17, oy + 16
    out = line([(cx - 8, cy + 2), (cx - 13, cy + 5)], shade(col, -0.3), 3)
    out += ellipse(cx, cy, 7, 5.5, col) + ellipse(cx + 1.5, cy + 2, 4.5, 3, belly)
    hx = cx + (5 if f != 1 else 4)
    out += circle(hx, cy - 5, 3.6, col) + circle(hx + 1.2, cy - 5.5, 0.9, "#1d1418")
    out += poly([(hx + 3, cy - 5.5), (hx + 6.5, cy - 4.5), (hx + 3, cy - 3.8)] if f != 1 else [(hx - 3, cy - 5.5), (hx - 6, cy - 4.5), (hx - 3, cy - 3.8)], "#3a2a24")
    if f < 2:
        out += ellipse(cx - 1.5, cy - 0.5, 5, 3, shade(col, -0.2))
    else:
        up = -9 if f == 2 else 5
        out += path(f"M{fmt(cx - 2)} {fmt(cy - 1)} Q{fmt(cx - 6)} {fmt(cy + up)} {fmt(cx - 11)} {fmt(cy + up * 1.2)} Q{fmt(cx - 4)} {fmt(cy + up * 0.3)} {fmt(cx + 3)} {fmt(cy)} Z", shade(col, -0.2))
    out += line([(cx - 1, cy + 5), (cx - 1, cy + 9)], "#3a2a24", 1) + line([(cx + 2, cy + 5), (cx + 2, cy + 9)], "#3a2a24", 1)
    return out


def paradise_frame(ox, oy, f):
    """The body only: its long tail is a line drawn by the game behind it."""
    a, b = "#1fb5a8", "#f4c22e"
    w = [-1, -0.3, 1, 0.3][f]
    cx, cy = ox + 20, oy + 16
    out = ellipse(cx, cy, 9, 4.5, a) + circle(cx + 8, cy - 2.5, 3.6, a) + ellipse(cx + 9, cy - 5.5, 3, 1.5, b)
    out += poly([(cx + 11, cy - 3), (cx + 15, cy - 1.5), (cx + 11, cy - 1)], "#3a2a24") + circle(cx + 9, cy - 3, 0.9, "#1d1418")
    tip = -12 * w
    out += path(f"M{fmt(cx - 4)} {fmt(cy - 1)} Q{fmt(cx - 8)} {fmt(cy + tip * 0.7)} {fmt(cx - 15)} {fmt(cy + tip - 1)} Q{fmt(cx - 5)} {fmt(cy + tip * 0.2)} {fmt(cx + 4)} {fmt(cy)} Z", "#f0388f")
    return out


def butterfly_frame(ox, oy, f, colours):
    a, b = colours
    open_ = [1, 0.55, 0.15, 0.55][f]
    cx, cy = ox + 10, oy + 10
    out = ellipse(cx - 3 * open_, cy - 3, 5.5 * open_ + 0.6, 5, a) + ellipse(cx - 2 * open_, cy + 3, 4 * open_ + 0.5, 3.5, b)
    out += ellipse(cx + 3 * open_, cy - 3, 5.5 * open_ + 0.6, 5, shade(a, 0.15)) + ellipse(cx + 2 * open_, cy + 3, 4 * open_ + 0.5, 3.5, shade(b, 0.15))
    out += ellipse(cx, cy, 1, 5, "#2a1a22")
    out += line([(cx, cy - 5), (cx - 2, cy - 8)], "#2a1a22", 0.6) + line([(cx, cy - 5), (cx + 2, cy - 8)], "#2a1a22", 0.6)
    return out


def fish_frame(ox, oy, f):
    col, belly = "#2e8fa0", "#bfe6e0"
    wag = [-5, 0, 5, 0][f]
    cx, cy = ox + 18, oy + 10
    out = poly([(cx - 9, cy), (cx - 16, cy - 6 + wag * 0.4), (cx - 16, cy + 6 + wag * 0.4)], shade(col, -0.1))
    out += ellipse(cx, cy, 11, 5.5, col) + ellipse(cx + 1, cy + 2, 8, 2.5, belly)
    out += poly([(cx - 2, cy - 5), (cx + 3, cy - 8), (cx + 4, cy - 4.5)], shade(col, -0.15))
    out += circle(cx + 6.5, cy - 1, 1.3, "#10181c")
    return out


def chaser_frame(ox, oy, f):
    """A long-legged dune beast, darker than every ground so it reads at once; eyes as the accent."""
    col, dark = "#4a2e3a", "#2e1c26"
    ph = (f + 0.5) * 2 * math.pi / 6
    s = math.sin(ph)
    bob = -4 * abs(math.cos(ph))
    bx, by = ox + 68, oy + 44 + bob
    out = ""
    for i, (lx, amp, c) in enumerate([(-26, 1, dark), (22, -1, dark), (-20, -1, col), (28, 1, col)]):
        hx, hy = bx + lx, by + 8
        kx, ky = rot(0, 16, 35 * s * amp)
        fx, fy = rot(0, 15, 35 * s * amp - 25)
        out += line([(hx, hy), (hx + kx, hy + ky), (hx + kx + fx, hy + ky + fy)], c, 7)
    out += path(f"M{fmt(bx - 34)} {fmt(by)} Q{fmt(bx - 52)} {fmt(by - 14 + 6 * s)} {fmt(bx - 62)} {fmt(by - 6 + 8 * s)}",
                "none", f' stroke="{col}" stroke-width="5" stroke-linecap="round"')
    out += ellipse(bx, by, 36, 15, col)
    out += path(f"M{fmt(bx - 20)} {fmt(by - 12)} Q{fmt(bx)} {fmt(by - 24)} {fmt(bx + 26)} {fmt(by - 13)} L{fmt(bx + 10)} {fmt(by - 6)} Z", dark)
    hx, hy = bx + 40, by - 10
    out += ellipse(hx, hy, 14, 10, col)
    out += poly([(hx + 8, hy - 4), (hx + 24, hy + 2), (hx + 8, hy + 7)], col)
    out += poly([(hx - 6, hy - 7), (hx - 2, hy - 22), (hx + 3, hy - 8)], col)
    out += poly([(hx - 1, hy - 8), (hx + 5, hy - 20), (hx + 8, hy - 6)], dark)
    out += ellipse(hx + 6, hy - 3, 3, 2, "#ffcf3a") + circle(hx + 6.8, hy - 3, 1, "#2a1000")
    out += path(f"M{fmt(hx + 10)} {fmt(hy + 4)} L{fmt(hx + 22)} {fmt(hy + 3)}", "none", ' stroke="#f6e9d6" stroke-width="1.2"')
    return out


# The bird of paradise as colour-coded meshes: flat shapes in code greys that a palette repaints per
# bird, drawn in side view facing right (+z in the mesh; perching turns the bird to (0, 90, 0)).
# Each part is one shape list: its SVG preview and its mesh file come from the same points.
PARADISE_CODES = {"body": "#404040", "belly": "#606060", "wing": "#808080", "crest": "#c0c0c0",
                  "beak": "#202020", "eye": "#ffffff"}
MESH_UNITS_PER_METRE = 50


def ellipse_points(cx, cy, rx, ry, n=16):
    return [(cx + rx * math.cos(2 * math.pi * i / n), cy + ry * math.sin(2 * math.pi * i / n)) for i in range(n)]


def paradise_parts():
    """Each part: (name, pivot in source units, y down, [(code, convex polygon), ...] back to front)."""
    c = PARADISE_CODES
    body = [
        (c["body"], ellipse_points(0, 0, 20, 9.5)),
        (c["body"], [(-16, -4), (-26, 2), (-24, 6), (-14, 5)]),          # the rump the tail grows from
        (c["belly"], ellipse_points(3, 3.5, 14, 5)),
        (c["crest"], [(13, -13), (2, -24), (7, -27), (17, -14)]),
        (c["crest"], [(17, -14), (10, -29), (15, -30), (21, -13)]),
        (c["body"], ellipse_points(18, -8, 7, 6.5)),
        (c["beak"], [(23, -10.5), (33, -7), (23, -5)]),
        (c["eye"], ellipse_points(20.5, -9.5, 1.8, 1.8, 10)),
    ]
    wing = [
        (c["wing"], [(-3, 0), (5, 0), (9, -10), (2, -26), (-6, -22), (-9, -10)]),
        (c["crest"], [(2, -26), (-6, -22), (-3, -18), (3, -21)]),          # a pale wing tip
    ]
    return [("paradise_body", (0, 0), body), ("paradise_wing", (0, -3), wing)]


def mesh_file(shapes, pivot):
    """Convex shapes fanned into triangles; vertex colour = the shape's code; later shapes a little nearer the camera."""
    positions, colours, indices = [], [], []
    for layer, (code, points) in enumerate(shapes):
        r, g, b = hex_to_rgb(code)
        base = len(positions) // 3
        for x, y in points:
            positions += [round(layer * 0.002, 4), round(-(y - pivot[1]) / MESH_UNITS_PER_METRE, 4), round((x - pivot[0]) / MESH_UNITS_PER_METRE, 4)]
            colours += [r, g, b, 255]
        for i in range(1, len(points) - 1):
            indices += [base, base + i, base + i + 1]
    return ("// Written by tools/artgen/wildlife.py: positions in metres (x depth, y up, z forward), colours as code bytes.\n"
            + json.dumps({"positions": positions, "colors": colours, "indices": indices}, separators=(",", ":")) + "\n")


def paradise_meshes():
    mesh_dir = os.path.normpath(os.path.join(ART_SRC, "..", "meshes", "wildlife"))
    os.makedirs(mesh_dir, exist_ok=True)
    for name, pivot, shapes in paradise_parts():
        body = "".join(poly([(x + 40, y + 40) for x, y in pts_], code) for code, pts_ in shapes)
        # The preview sits beside its mesh, outside art-src: it is no sprite of any sheet.
        with open(os.path.join(mesh_dir, name + ".svg"), "w", encoding="utf-8") as f:
            f.write(svg(80, 80, body, pivot=f"{fmt(pivot[0] + 40)} {fmt(pivot[1] + 40)}"))
        with open(os.path.join(mesh_dir, name + ".json"), "w") as f:
            f.write(mesh_file(shapes, pivot))
    paradise_tail_strip()


def paradise_tail_strip():
    """The tail line's strip: white for the palette's gradient to tint, root on the left, tip on the
    right (the line stretches it root to tip), soft along both long edges with a pale shaft down the
    middle and a rounded, fraying tip. Its own small texture (tails/), so the Wildlife sheet keeps its layout."""
    w, h = 64, 16
    defs = ('<linearGradient id="vane" x1="0" y1="0" x2="0" y2="1">'
            '<stop offset="0" stop-color="#ffffff" stop-opacity="0"/>'
            '<stop offset="0.25" stop-color="#ffffff" stop-opacity="0.9"/>'
            '<stop offset="0.5" stop-color="#ffffff" stop-opacity="1"/>'
            '<stop offset="0.75" stop-color="#ffffff" stop-opacity="0.9"/>'
            '<stop offset="1" stop-color="#ffffff" stop-opacity="0"/></linearGradient>')
    body = path(f"M0 1 L{w - 8} 1 Q{w} 1 {w} 8 Q{w} 15 {w - 8} 15 L0 15 Z", "url(#vane)")
    # Barbs: a few paler notches along the vane read as feather at a distance.
    for i in range(1, 7):
        x = i * 8.5
        body += line([(x, 3), (x + 3, 8), (x, 13)], "#e4e4e4", 0.6, ' stroke-opacity="0.6"')
    body += line([(0, 8), (w - 4, 8)], "#d8d8d8", 1.0, ' stroke-opacity="0.8"')
    write("tails/paradise_tail.svg", svg(w, h, body, defs, trim="false", pivot=f"0 {h // 2}"))


def grid(rel, cw, ch, cols, frames, draw, pivot=None):
    rows = (frames + cols - 1) // cols
    body = "".join(draw((i % cols) * cw, (i // cols) * ch, i) for i in range(frames))
    pv = pivot or (cw / 2, ch / 2)
    write(rel, svg(cw * cols, ch * rows, body, frames=frames, columns=cols, pivot=f"{fmt(pv[0])} {fmt(pv[1])}"))


def generate(previews):
    grid("wildlife/llama.svg", 84, 88, 8, LLAMA_FRAMES, llama_frame, (42, 84))
    grid("wildlife/bird_small.svg", 32, 24, 4, 4, lambda x, y, f: bird_frame(x, y, f, False))
    grid("wildlife/bird_large.svg", 60, 40, 4, 4, lambda x, y, f: bird_frame(x, y, f, True))
    palettes = [("#ff8a1e", "#ffd24a"), ("#2fc6e0", "#1f6fd0"), ("#f0388f", "#ffe0f0")]
    grid("wildlife/butterfly.svg", 20, 20, 4, 12, lambda x, y, f: butterfly_frame(x, y, f % 4, palettes[f // 4]))
    grid("wildlife/fish.svg", 36, 20, 4, 4, fish_frame)
    grid("wildlife/bird_perch.svg", 32, 28, 4, 4, perch_frame, (17, 26))
    grid("wildlife/bird_paradise.svg", 40, 32, 4, 4, paradise_frame, (16, 16))
    grid("wildlife/chaser.svg", 140, 96, 3, 6, chaser_frame, (70, 90))
    chaser_rig()
    paradise_meshes()
    butterfly_meshes()
    rig = "wildlife/chaser_rig/"
    previews.append({"title": "Chasing creature rig parts put together", "background": "#efc994", "scale": 1.5, "items": [
        {"label": "rig", "layers": [rig + "chaser_leg_upper", rig + "chaser_leg_lower", rig + "chaser_arm_upper", rig + "chaser_body",
                                    rig + "chaser_arm_lower", rig + "chaser_head", rig + "chaser_eye"]}]})


def chaser_rig():
    """Parts for a rigged chasing creature, in one shared frame (160 x 120 units, y down, facing right):
    each file pivots at its joint so an animated rig can put them together; the eye is white so the
    game's time-of-day tint colours it, and the ringed tail strip is for the tail line."""
    W, H = 160, 120
    col, dark, light = "#4a2e3a", "#2e1c26", "#6a4654"
    hip, shoulder, neck = (62, 62), (100, 58), (108, 48)
    def part(name, body, pivot, defs=""):
        write(f"wildlife/chaser_rig/{name}.svg", svg(W, H, body, defs, pivot=f"{fmt(pivot[0])} {fmt(pivot[1])}"))
    body = ellipse(82, 60, 30, 15, "url(#cb)") + path("M60 50 Q82 36 106 48 L96 54 Z", dark)
    part("chaser_body", body, hip, vgrad("cb", light, col))
    head = ellipse(116, 40, 14, 11, col) + poly([(124, 36), (140, 42), (124, 47)], col) + circle(139, 42, 2, dark)
    head += poly([(106, 34), (109, 18), (115, 32)], col) + poly([(112, 32), (119, 19), (121, 33)], dark)
    head += ellipse(121, 38, 5, 4, dark)  # the eye socket, under the eye sprite
    head += path("M126 46 L137 45", "none", ' stroke="#f6e9d6" stroke-width="1.2"')
    part("chaser_head", head, neck)
    part("chaser_eye", ellipse(121, 38, 3.6, 2.8, "#ffffff") + circle(122, 38, 1.2, "#1a0a10"), (121, 38))
    # Shut for sleep: a lid of the head's colour over the eye, its closed edge a darker crease.
    lid = ellipse(121, 38, 4.4, 3.4, col) + path("M117 39 Q121 41 125 39", "none", f' stroke="{dark}" stroke-width="1.2" stroke-linecap="round"')
    part("chaser_eyelid", lid, (121, 38))
    part("chaser_arm_upper", line([shoulder, (104, 74)], col, 7), shoulder)
    part("chaser_arm_lower", line([(104, 74), (110, 88)], col, 6) + ellipse(112, 90, 4.5, 3, dark), (104, 74))
    part("chaser_leg_upper", line([hip, (56, 80)], col, 9), hip)
    part("chaser_leg_lower", line([(56, 80), (62, 96)], col, 7) + ellipse(65, 97.5, 6, 3, dark), (56, 80))
    tail = rect(0, 3, 128, 10, col, rx=5)
    for x in range(10, 124, 20):
        tail += rect(x, 3, 8, 10, "#d8c0a8")
    write("wildlife/chaser_rig/chaser_tail.svg", svg(128, 16, tail, trim="false", pivot="0 8"))


# The butterfly as meshes, seen from above with its head up the picture: the mesh's y runs along
# the body (head at +y), x across the wings, z through them. The butterfly turns the model so that
# y points along its flight, and each wing flaps about that body axis. One wing is drawn (the left,
# reaching to -x); the butterfly mirrors it for the other. The game paints every wing vertex in
# the butterfly's own colour, so the wing is one flat code; the body keeps its drawn colours.
BUTTERFLY_CODES = {"wing": "#ffffff", "body": "#2a1a22", "head": "#3a2630"}


def butterfly_parts():
    """Each part: (name, [(code, convex polygon), ...] back to front), in source units (y down), pivot at the body's middle."""
    c = BUTTERFLY_CODES
    wing = [
        (c["wing"], [(-0.4, -1.2), (-3.5, -7.8), (-9.5, -10.2), (-12.8, -8.2), (-11.6, -3.2), (-6.5, 0.2), (-0.6, 0.8)]),   # forewing
        (c["wing"], [(-0.6, 0.4), (-7.4, 0.6), (-10.2, 3.6), (-8.8, 7.8), (-4.6, 8.6), (-1.4, 5.6)]),                         # hindwing
    ]
    body = [
        (c["body"], ellipse_points(0, 1.2, 1.1, 6.2, 12)),
        (c["head"], ellipse_points(0, -5.8, 1.5, 1.5, 10)),
        (c["body"], [(-0.5, -6.6), (-3.4, -11.2), (-2.9, -11.5), (0.1, -6.9)]),     # antennae
        (c["body"], [(0.5, -6.6), (3.4, -11.2), (2.9, -11.5), (-0.1, -6.9)]),
    ]
    return [("butterfly_wing", wing), ("butterfly_body", body)]


def butterfly_mesh_file(shapes):
    """The bird meshes' writer, its axes turned: the picture lies in x (across) and y (along the body), its layers step along -z."""
    data = json.loads(mesh_file(shapes, (0, 0)).split("\n", 1)[1])
    p = data["positions"]
    for k in range(0, len(p), 3):
        depth, up, forward = p[k], p[k + 1], p[k + 2]
        p[k], p[k + 1], p[k + 2] = forward, up, 0.0 - depth
    return ("// Written by tools/artgen/wildlife.py: positions in metres (x across the wings, y along the body, z through), colours as bytes.\n"
            + json.dumps(data, separators=(",", ":")) + "\n")


def butterfly_meshes():
    mesh_dir = os.path.normpath(os.path.join(ART_SRC, "..", "meshes", "wildlife"))
    os.makedirs(mesh_dir, exist_ok=True)
    for name, shapes in butterfly_parts():
        # Previews at four times the mesh units, beside their meshes (no sheet packs them).
        body = "".join(poly([(x * 4 + 60, y * 4 + 60) for x, y in pts_], code) for code, pts_ in shapes)
        with open(os.path.join(mesh_dir, name + ".svg"), "w", encoding="utf-8") as f:
            f.write(svg(120, 120, body, pivot="60 60"))
        with open(os.path.join(mesh_dir, name + ".json"), "w") as f:
            f.write(butterfly_mesh_file(shapes))
