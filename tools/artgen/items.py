"""Collectables, obstacles, gear drops, course furniture and small effects."""
import math
from common import *
from wildlife import grid

GOLD, GOLD_RIM, GOLD_LIGHT = "#f7b526", "#a8621a", "#fff1b0"
WOOD, WOOD_DARK, WOOD_BAND = "#a8703a", "#6e4322", "#f0d49a"
ROCK, ROCK_DARK, ROCK_LIGHT = "#6a4f4a", "#43302f", "#8d716a"


def coin_frame(ox, oy, f):
    """Eight steps of a spin: the face narrows to its rim and widens again."""
    cx, cy = ox + 12, oy + 12
    k = abs(math.cos(f * math.pi / 8))
    rx = max(1.6, 9.5 * k)
    out = ellipse(cx, cy, rx + 1.3, 10.8, GOLD_RIM)
    out += ellipse(cx, cy, rx, 9.5, GOLD)
    if k > 0.3:
        out += ellipse(cx, cy, rx * 0.62, 6, shade(GOLD, -0.12))
        out += poly([(cx, cy - 4), (cx + 2.6 * k, cy), (cx, cy + 4), (cx - 2.6 * k, cy)], GOLD_LIGHT)
    out += ellipse(cx - rx * 0.45, cy - 5, max(0.6, rx * 0.22), 2, "#ffffff", ' opacity="0.7"')
    return out


def bubble(icon, tint):
    defs = rgrad("bub", "#ffffff", tint, 0.15, 0.75, cx=0.4, cy=0.35, r=0.65)
    body = circle(20, 20, 18, tint, ' opacity="0.35"') + circle(20, 20, 16, "url(#bub)") + icon
    body += ellipse(14, 11, 5, 2.6, "#ffffff", ' opacity="0.75"')
    return svg(40, 40, body, defs)


def pickups():
    write("items/pickup_magnet.svg", bubble(
        path("M12 14 L17 14 L17 22 Q17 26 20 26 Q23 26 23 22 L23 14 L28 14 L28 22 Q28 31 20 31 Q12 31 12 22 Z", "#d8302a")
        + rect(12, 14, 5, 3.5, "#e8e8f0") + rect(23, 14, 5, 3.5, "#e8e8f0"), "#e85a50"))
    write("items/pickup_doubler.svg", bubble(
        circle(17, 21, 7, GOLD_RIM) + circle(17, 21, 5.8, GOLD) + circle(23, 19, 7, GOLD_RIM) + circle(23, 19, 5.8, GOLD)
        + path("M20.5 16 L25.5 16 L22 19.5 L25.5 19.5 L20.5 23 Z", GOLD_LIGHT), "#f0a020"))
    write("items/pickup_shield.svg", bubble(
        path("M20 10 L29 13.5 Q29 25 20 31 Q11 25 11 13.5 Z", "#2a9fd8") + path("M20 13 L26 15.5 Q26 23.5 20 27.5 Z", "#8fe0ff"), "#40b0e8"))
    write("items/pickup_boost.svg", bubble(poly([(22, 8), (13, 22), (19, 22), (16, 32), (27, 17), (21, 17)], "#ffe040")
                                           + poly([(22, 8), (19, 17), (21, 17)], "#fff6b0"), "#ff8a1e"))
    write("items/pickup_helmet.svg", bubble(
        path("M11 24 A9.5 9 0 0 1 29 22 L30.5 24.5 L11 26 Z", "#e9e1d0") + rect(13, 24, 15, 2.4, "#8a7a60", rx=1), "#d8c090"))
    write("items/pickup_pickaxe.svg", bubble(
        line([(16, 30), (23, 13)], "#8a5a32", 3) + path("M12 16 Q22 7 31 16 Q22 12 12 16 Z", "#b7bec6"), "#a0a8b0"))
    write("items/pickup_wingsuit.svg", bubble(
        path("M20 13 Q12 12 7 19 Q13 18 14 24 Q17 20 20 22 Q23 20 26 24 Q27 18 33 19 Q28 12 20 13 Z", "#f0388f")
        + circle(20, 14, 2.5, "#3a2a24"), "#f070b0"))


def crates():
    body = rect(2, 2, 36, 36, WOOD, rx=2)
    for x in (2, 34):
        body += rect(x, 2, 4, 36, WOOD_DARK)
    body += rect(2, 2, 36, 4, WOOD_DARK) + rect(2, 34, 36, 4, WOOD_DARK)
    body += line([(6, 8), (32, 32)], WOOD_DARK, 3)
    body += rect(2, 16, 36, 7, WOOD_BAND)  # the light band that reads on every ground
    body += rect(2, 16, 36, 1.5, "#ffffff", extra=' opacity="0.5"')
    write("items/crate.svg", svg(40, 40, body, pivot="20 38"))
    write("items/crate_shard_a.svg", svg(20, 20, poly([(2, 2), (18, 3), (14, 12), (3, 17)], WOOD) + rect(2, 8, 14, 4, WOOD_BAND)))
    write("items/crate_shard_b.svg", svg(20, 20, poly([(3, 4), (17, 2), (18, 17), (6, 14)], WOOD) + line([(4, 5), (16, 15)], WOOD_DARK, 2.5)))
    write("items/crate_shard_c.svg", svg(16, 12, poly([(1, 2), (15, 1), (13, 10), (2, 9)], WOOD_DARK) + rect(1, 4, 14, 2.5, WOOD_BAND)))


def crate_looks():
    """Mystery crates come in several looks and two colour schemes: plain wood, and painted for the rare ones."""
    schemes = {"": (WOOD, WOOD_DARK, WOOD_BAND), "_b": ("#2f8f8a", "#1c5a58", "#f4c22e")}
    for suffix, (body_c, dark, band) in schemes.items():
        if suffix:
            b = rect(2, 2, 36, 36, body_c, rx=2) + rect(2, 2, 4, 36, dark) + rect(34, 2, 4, 36, dark)
            b += rect(2, 2, 36, 4, dark) + rect(2, 34, 36, 4, dark) + line([(6, 8), (32, 32)], dark, 3)
            b += rect(2, 16, 36, 7, band) + rect(2, 16, 36, 1.5, "#ffffff", extra=' opacity="0.5"')
            write(f"items/crate{suffix}.svg", svg(40, 40, b, pivot="20 38"))
        b = path("M6 4 Q2 20 6 36 L30 36 Q34 20 30 4 Z", body_c) + rect(4, 9, 28, 3, dark) + rect(4, 28, 28, 3, dark)
        b += rect(3, 17, 30, 6, band) + path("M24 4 Q28 20 24 36 L30 36 Q34 20 30 4 Z", dark, ' opacity="0.45"')
        write(f"items/barrel{suffix}.svg", svg(36, 40, b, pivot="18 38"))
        b = path("M4 10 L36 10 L32 38 L8 38 Z", body_c)
        for y in range(14, 38, 6):
            b += line([(6, y), (34, y)], dark, 1.4)
        b += rect(2, 7, 36, 5, band, rx=2) + path("M12 8 Q20 -2 28 8", "none", f' stroke="{dark}" stroke-width="2.5"')
        write(f"items/basket{suffix}.svg", svg(40, 40, b, pivot="20 38"))


def whirlwind_frame(ox, oy, f):
    """A funnel of sand, spinning through four frames; lighter bands travel round it."""
    cx = ox + 40
    # the funnel's body first, so the bands read as one spinning column rather than a stack
    left = [(cx - (34 - 28 * t) + 4 * math.sin(t * 5 + f), oy + 8 + t * 130) for t in [i / 12 for i in range(13)]]
    right = [(cx + (34 - 28 * t) + 4 * math.sin(t * 5 + f), oy + 8 + t * 130) for t in [i / 12 for i in range(12, -1, -1)]]
    out = poly(left + right, "#dcb47a", ' opacity="0.55"')
    for i in range(9):
        t = i / 8
        y = oy + 8 + t * 130
        rx = 34 - 28 * t
        out += ellipse(cx + 4 * math.sin(t * 5 + f), y, rx, 7 - 3 * t, mix("#e8c890", "#c89a5a", t), ' opacity="0.75"')
    for i in range(6):
        t = (i + f / 4) / 6
        y = oy + 12 + t * 120
        rx = 30 - 26 * t
        out += path(f"M{fmt(cx - rx)} {fmt(y)} Q{fmt(cx)} {fmt(y + 6)} {fmt(cx + rx)} {fmt(y - 2)}", "none",
                    f' stroke="#fff0d0" stroke-width="2" stroke-linecap="round" opacity="0.7"')
    return out


def balloon_frame(ox, oy, f):
    a, b = [("#e8462a", "#f4c22e"), ("#1fb5a8", "#f6e7bd"), ("#8152cc", "#ff8c1a")][f]
    cx, cy = ox + 25, oy + 26
    out = ellipse(cx, cy, 21, 24, a)
    out += path(f"M{fmt(cx - 7)} {fmt(cy - 23)} Q{fmt(cx - 13)} {fmt(cy)} {fmt(cx - 5)} {fmt(cy + 23)} L{fmt(cx + 5)} {fmt(cy + 23)} "
                f"Q{fmt(cx + 13)} {fmt(cy)} {fmt(cx + 7)} {fmt(cy - 23)} Z", b)
    out += ellipse(cx - 10, cy - 10, 4, 7, "#ffffff", ' opacity="0.35"')
    out += line([(cx - 8, cy + 21), (cx - 6, cy + 38)], "#5a4030", 0.8) + line([(cx + 8, cy + 21), (cx + 6, cy + 38)], "#5a4030", 0.8)
    out += rect(cx - 7, cy + 38, 14, 9, WOOD, rx=1.5) + rect(cx - 7, cy + 40, 14, 2, WOOD_BAND)
    return out


def parachute():
    body = path("M4 26 Q8 2 40 2 Q72 2 76 26 Q66 20 58 26 Q49 19 40 26 Q31 19 22 26 Q14 20 4 26 Z", "#f4ede0")
    body += path("M22 26 Q24 6 40 2 Q30 10 31 22 Z", "#e8462a") + path("M58 26 Q56 6 40 2 Q50 10 49 22 Z", "#e8462a")
    for x in (4, 22, 40, 58, 76):
        body += line([(x, 25), (40, 54)], "#6a5a4a", 0.8)
    write("items/parachute.svg", svg(80, 56, body, pivot="40 54"))


def rocks():
    write("items/rock_small.svg", svg(30, 20, path("M2 19 L5 9 L12 4 L22 5 L28 13 L28 19 Z", ROCK)
                                     + path("M5 9 L12 4 L22 5 L15 9 Z", ROCK_LIGHT) + path("M18 19 L24 12 L28 13 L28 19 Z", ROCK_DARK), pivot="15 19"))
    write("items/rock_medium.svg", svg(50, 34, path("M2 33 L6 16 L18 5 L33 4 L44 14 L48 33 Z", ROCK)
                                      + path("M6 16 L18 5 L33 4 L26 12 L12 17 Z", ROCK_LIGHT) + path("M30 33 L36 18 L44 14 L48 33 Z", ROCK_DARK), pivot="25 33"))
    write("items/rock_large.svg", svg(80, 56, path("M2 55 L5 30 L18 12 L36 3 L56 6 L70 20 L78 55 Z", ROCK)
                                     + path("M5 30 L18 12 L36 3 L40 12 L22 22 Z", ROCK_LIGHT) + path("M50 55 L58 28 L70 20 L78 55 Z", ROCK_DARK)
                                     + line([(30, 30), (40, 40)], ROCK_DARK, 2), pivot="40 55"))
    write("items/boulder.svg", svg(50, 48, circle(25, 25, 22, ROCK) + path("M10 14 Q20 3 35 8 Q22 10 14 22 Z", ROCK_LIGHT)
                                  + path("M47 25 A22 22 0 0 1 25 47 Q40 38 42 22 Z", ROCK_DARK)))
    write("items/rock_spire.svg", svg(36, 80, path("M3 79 L10 40 L14 10 L20 2 L26 14 L28 46 L33 79 Z", ROCK)
                                     + path("M10 40 L14 10 L20 2 L18 30 Z", ROCK_LIGHT) + path("M24 79 L26 40 L28 46 L33 79 Z", ROCK_DARK), pivot="18 79"))


def smash_pieces():
    """What flies when the rider smashes an obstacle: a rock shard, a fire-pit stone and a balloon scrap."""
    write("items/rock_shard.svg", svg(18, 14, path("M1 10 L5 2 L13 1 L17 7 L12 13 L4 13 Z", ROCK)
                                     + path("M5 2 L13 1 L10 6 L3 7 Z", ROCK_LIGHT) + path("M12 13 L17 7 L14 12 Z", ROCK_DARK), pivot="9 7"))
    write("items/firepit_shard.svg", svg(16, 12, ellipse(8, 6, 7, 5, ROCK) + ellipse(6, 4, 3.5, 2.2, ROCK_LIGHT)
                                        + path("M9 10 Q13 9 14 6 Q14 10 9 11 Z", ROCK_DARK), pivot="8 6"))
    write("items/balloon_scrap.svg", svg(16, 14, path("M1 4 Q8 0 15 3 Q12 8 14 13 Q7 10 2 12 Q4 8 1 4 Z", "#e8462a")
                                        + path("M4 5 Q8 3 12 4 Q10 7 11 10 Q7 8 5 9 Z", "#f4c22e"), pivot="8 7"))


def fire_frame(ox, oy, f):
    cx, cy = ox + 16, oy + 36
    sway = [0, 2.5, 0, -2.5][f]
    h = [28, 24, 30, 25][f]
    out = path(f"M{fmt(cx - 11)} {fmt(cy)} Q{fmt(cx - 12)} {fmt(cy - h * 0.5)} {fmt(cx + sway)} {fmt(cy - h)} "
               f"Q{fmt(cx + 12)} {fmt(cy - h * 0.5)} {fmt(cx + 11)} {fmt(cy)} Z", "#f0642a")
    out += path(f"M{fmt(cx - 7)} {fmt(cy)} Q{fmt(cx - 7)} {fmt(cy - h * 0.35)} {fmt(cx - sway * 0.5)} {fmt(cy - h * 0.7)} "
                f"Q{fmt(cx + 7)} {fmt(cy - h * 0.35)} {fmt(cx + 7)} {fmt(cy)} Z", "#ffb02a")
    out += ellipse(cx, cy - 4, 4, 6, "#fff0a0")
    return out


def firepit():
    body = ellipse(30, 16, 28, 6, ROCK_DARK)
    for i, x in enumerate(range(6, 56, 9)):
        body += ellipse(x, 13 + (i % 2), 5.5, 4.5, ROCK if i % 2 else ROCK_LIGHT)
    body += line([(14, 9), (46, 4)], WOOD_DARK, 4) + line([(16, 3), (44, 10)], WOOD, 4)
    write("items/firepit.svg", svg(60, 22, body, pivot="30 20"))
    grid("items/fire.svg", 32, 40, 4, 4, fire_frame, (16, 38))


def rails():
    def strip(name, body):
        write(f"items/{name}.svg", svg(128, 16, body, trim="false", bleed="extrude", pivot="0 8"))
    rope = rect(0, 5, 128, 6, "#c8a06a")
    for x in range(0, 128, 8):
        rope += line([(x, 11), (x + 6, 5)], "#8a6a40", 1.6)
    strip("rail_rope", rope)
    vine = rect(0, 5, 128, 6, "#4f7a32")
    for x in range(4, 128, 16):
        vine += ellipse(x, 4, 5, 2.4, "#6fa040", f' transform="rotate(-25 {x} 4)"') + ellipse(x + 8, 12, 4, 2, "#3f6a28")
    strip("rail_vine", vine)
    bridge = rect(0, 3, 128, 10, WOOD)
    for x in range(0, 128, 16):
        bridge += rect(x, 3, 2, 10, WOOD_DARK) + rect(x + 3, 4, 11, 2, WOOD_BAND, extra=' opacity="0.6"')
    strip("rail_bridge", bridge)
    stone = rect(0, 2, 128, 12, "#9a8f80") + rect(0, 2, 128, 3, "#c8bca8")
    for x in range(0, 128, 32):
        stone += rect(x, 2, 1.5, 12, "#6a6258")
    strip("rail_stone", stone)
    write("items/rail_post_wood.svg", svg(12, 50, rect(3, 2, 6, 48, WOOD) + rect(3, 2, 2, 48, WOOD_BAND, extra=' opacity="0.5"')
                                          + rect(1, 2, 10, 4, WOOD_DARK, rx=1), pivot="6 49"))
    write("items/rail_post_stone.svg", svg(18, 50, rect(3, 4, 12, 46, "#9a8f80") + rect(1, 1, 16, 5, "#c8bca8", rx=1)
                                           + rect(11, 4, 4, 46, "#6a6258"), pivot="9 49"))


def flag_frame(ox, oy, f):
    px, py = ox + 6, oy + 4
    out = rect(px - 1.2, py, 2.4, 54, "#5a4030") + circle(px, py, 2.4, GOLD)
    w = [0, 2.5, 0, -2.5][f]
    out += path(f"M{fmt(px + 1)} {fmt(py + 3)} Q{fmt(px + 12)} {fmt(py + 1 + w)} {fmt(px + 28)} {fmt(py + 4)} "
                f"L{fmt(px + 28)} {fmt(py + 20)} Q{fmt(px + 12)} {fmt(py + 17 + w)} {fmt(px + 1)} {fmt(py + 19)} Z", "#e8462a")
    out += path(f"M{fmt(px + 1)} {fmt(py + 9)} Q{fmt(px + 12)} {fmt(py + 7 + w)} {fmt(px + 28)} {fmt(py + 10)} L{fmt(px + 28)} {fmt(py + 13)} "
                f"Q{fmt(px + 12)} {fmt(py + 10 + w)} {fmt(px + 1)} {fmt(py + 12)} Z", "#f6e7bd")
    return out


def creature_flag():
    """The flag the chasing creature carries: white cloth and grey trim, which the flag shader tints
    with the creature's difficulty colours, on a brown pole with a gold knob (left as drawn)."""
    pole, knob = "#6a3f22", GOLD
    out = rect(4, 4, 3, 66, pole, rx=1.5) + circle(5.5, 4, 3, knob)
    cloth = "M7 8 Q22 5 38 9 L34 19 L38 29 Q22 26 7 29 Z"
    out += path(cloth, "url(#cw)")
    # Trim: a band down the hoist and one along the swallowtail's edge.
    out += path("M7 8 L12 7.6 L12 29.4 L7 29 Z", "#808080")
    out += path("M38 9 L34 19 L38 29 L35.5 28.6 L31.5 19 L35.5 9.4 Z", "#808080")
    write("cloth/creature_flag.svg", svg(42, 72, out, vgrad("cw", "#ffffff", "#e6e6e6"), pivot="5.5 70"))


def pennant_frame(ox, oy, f):
    """Bunting hung on a rail line: one colour a frame, pivot at the top edge where it hangs."""
    a, b = [("#e8462a", "#f6e7bd"), ("#1fb5a8", "#f4c22e"), ("#f4c22e", "#8152cc")][f]
    out = poly([(ox + 2, oy + 2), (ox + 18, oy + 2), (ox + 10, oy + 24)], a)
    out += poly([(ox + 6, oy + 2), (ox + 14, oy + 2), (ox + 10, oy + 10)], b)
    return out


def signs():
    def sign(name, glyph):
        body = rect(18, 30, 4, 30, WOOD_DARK)
        body += path("M20 2 L38 34 L2 34 Z", "#2a1a12") + path("M20 6 L34.5 32 L5.5 32 Z", "#f4c22e") + glyph
        write(f"items/{name}.svg", svg(40, 60, body, pivot="20 59"))
    sign("sign_chasm", path("M10 29 L17 22 L17 29 Z", "#2a1a12") + path("M30 29 L23 22 L23 29 Z", "#2a1a12") + circle(20, 16, 2.2, "#2a1a12"))
    sign("sign_rocks", path("M11 29 L15 21 L21 19 L26 23 L29 29 Z", "#2a1a12"))
    # The chasm glyph with what crosses it: a wall to ride on the far side, or a balloon above the gap.
    sign("sign_chasm_wall", path("M9 29 L15 22 L15 29 Z", "#2a1a12") + path("M25 29 L21 24 L21 29 Z", "#2a1a12") + rect(26, 14, 4, 15, "#2a1a12"))
    sign("sign_chasm_balloon", path("M9 29 L15 23 L15 29 Z", "#2a1a12") + path("M31 29 L25 23 L25 29 Z", "#2a1a12")
         + ellipse(20, 16.5, 3.6, 4.2, "#2a1a12") + line([(20, 20.5), (20, 25)], "#2a1a12", 1))
    sign("sign_wind", line([(11, 19), (24, 19), (27, 16)], "#2a1a12", 2) + line([(12, 24), (27, 24), (29, 27)], "#2a1a12", 2))


def chasm_bits():
    """A rim marker (a stake with a red-white rag) and the haze band that fills a chasm below its rims."""
    body = rect(5, 6, 3, 30, WOOD_DARK) + poly([(8, 7), (20, 10), (8, 14)], "#e8462a") + poly([(8, 10), (14, 11.5), (8, 12.5)], "#f6e7bd")
    body += ellipse(6.5, 36, 5, 2, ROCK_DARK)
    write("items/chasm_rim.svg", svg(22, 38, body, pivot="6.5 36"))
    # Clear at the top, thickening downwards into a dusky haze: the chasm looks deep without a floor.
    defs = ('<linearGradient id="fog" x1="0" y1="0" x2="0" y2="1">'
            '<stop offset="0" stop-color="#f4d9c4" stop-opacity="0"/><stop offset="0.06" stop-color="#e2b8a8" stop-opacity="0.7"/>'
            '<stop offset="0.3" stop-color="#8a6478" stop-opacity="0.95"/><stop offset="1" stop-color="#4a3448" stop-opacity="1"/></linearGradient>')
    write("items/chasm_fog.svg", svg(64, 64, rect(0, 0, 64, 64, "url(#fog)"), defs, trim="false", bleed="extrude"))


def super_coin():
    """The rare coin: larger, with a star gem in place of the plain face."""
    body = circle(20, 20, 18.5, GOLD_RIM) + circle(20, 20, 16.5, GOLD) + circle(20, 20, 11, shade(GOLD, -0.12))
    body += poly(star(20, 20, 9, 4, 5, -90), GOLD_LIGHT) + ellipse(13, 11, 3.5, 2, "#ffffff", ' opacity="0.7"')
    write("items/super_coin.svg", svg(40, 40, body, pivot="20 20"))


def ramps():
    body = path("M2 48 Q70 46 118 6 L118 48 Z", WOOD) + path("M2 48 Q70 46 118 6 L118 11 Q70 46 8 48 Z", WOOD_BAND)
    for x in (40, 80, 112):
        body += rect(x, 48 - (x / 118) ** 2 * 40, 4, (x / 118) ** 2 * 40, WOOD_DARK)
    write("items/ramp_wood.svg", svg(120, 50, body, pivot="2 48"))
    body = path("M2 48 Q70 46 118 8 L118 48 Z", "#9a8f80") + path("M2 48 Q70 46 118 8 L118 14 Q70 46 8 48 Z", "#c8bca8")
    for x in (30, 60, 90):
        body += line([(x, 47), (x, 48 - (x / 118) ** 2 * 36)], "#6a6258", 1.5)
    write("items/ramp_stone.svg", svg(120, 50, body, pivot="2 48"))


def world_bits():
    drift = path("M2 30 Q20 8 44 6 Q70 4 98 30 Z", "#f2d2a0") + path("M2 30 Q20 8 44 6 Q30 14 24 30 Z", "#fbe6c4")
    write("items/sand_drift.svg", svg(100, 32, drift, pivot="50 30"))
    water = rect(0, 0, 64, 64, "#3a9fb0") + rect(0, 0, 64, 6, "#8fd8e0")
    for x, y in ((8, 20), (40, 34), (20, 50)):
        water += rect(x, y, 16, 2, "#8fd8e0", rx=1, extra=' opacity="0.6"')
    write("items/water_tile.svg", svg(64, 64, water, trim="false", bleed="extrude"))
    fall = rect(0, 0, 32, 64, "#5ab8c8")
    for x in (4, 12, 22, 28):
        fall += rect(x, 0, 2.5, 64, "#c8f0f4", extra=' opacity="0.7"')
    write("items/waterfall_tile.svg", svg(32, 64, fall, trim="false", bleed="extrude"))
    write("fx/flare.svg", svg(64, 64, circle(32, 32, 31, "url(#fl)"), rgrad("fl", "#ffffff", "#ffffff", 0.9, 0), trim="false"))
    write("fx/lightning.svg", svg(40, 120, poly([(24, 0), (8, 52), (20, 52), (6, 120), (34, 44), (21, 44), (32, 0)], "#fffbe8")
                                   + poly([(24, 0), (14, 40), (21, 40), (28, 0)], "#ffffff"), pivot="20 0"))


def rider_fx():
    # A water droplet, white so each system tints it: a teardrop with a bright fleck.
    drop = path("M8 1 C10.5 7 14 11 14 15.5 A6 6 0 0 1 2 15.5 C2 11 5.5 7 8 1 Z", "url(#dr)") + ellipse(5.8, 15, 1.6, 2.4, "#ffffff", ' opacity="0.9"')
    write("particles/droplet.svg", svg(16, 24, drop, rgrad("dr", "#ffffff", "#ffffff", 1, 0.55, cx=0.45, cy=0.6), trim="false"))
    # The bow wave pushed ahead of a floating board: a foamy crest rising to the front, its foot on the water line.
    wave = path("M0 32 C18 30 34 24 46 12 C50 8 54 6 58 8 C61 10 63 16 64 32 Z", "url(#wv)")
    wave += path("M10 31 C24 28 36 22 46 13 C50 9 54 8 57 9.5", "none", ' stroke="#ffffff" stroke-width="2.5" stroke-linecap="round" opacity="0.9"')
    for cx, cy, r in ((54, 6, 2.2), (59, 5, 1.6), (49, 9, 1.4), (62, 9, 1.2)):
        wave += circle(cx, cy, r, "#ffffff", ' opacity="0.85"')
    defs = '<linearGradient id="wv" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff" stop-opacity="0.95"/>' \
        '<stop offset="1" stop-color="#cfeff8" stop-opacity="0.35"/></linearGradient>'
    write("particles/wake.svg", svg(64, 32, wave, defs, trim="false"))
    # The streak a board leaves on a wall: a scuffed band, brightest in the middle, that a trail stretches.
    streak = rect(0, 4, 64, 8, "url(#st)")
    for x, w, y in ((4, 14, 6.5), (22, 20, 8.5), (46, 12, 6)):
        streak += rect(x, y, w, 1.2, "#ffffff", rx=0.6, extra=' opacity="0.6"')
    defs = '<linearGradient id="st" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff" stop-opacity="0"/>' \
        '<stop offset="0.5" stop-color="#ffffff" stop-opacity="0.9"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></linearGradient>'
    write("particles/streak.svg", svg(64, 16, streak, defs, trim="false", bleed="extrude"))
    # Spray where a fall lands: a soft round puff of mist, white so each system tints it, no hard edge anywhere.
    mist = circle(32, 32, 31, "url(#mi)") + circle(26, 27, 12, "url(#mc)")
    defs = rgrad("mi", "#ffffff", "#ffffff", 0.85, 0) + rgrad("mc", "#ffffff", "#ffffff", 0.5, 0)
    write("particles/mist.svg", svg(64, 64, mist, defs, trim="false"))
    # A fall's body, drawn along the fall (left to right is downwards): long pale streaks over a light sheet,
    # foamier at both sides; it repeats end to end as the waterfall scrolls it.
    defs = '<linearGradient id="wfl" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff" stop-opacity="1"/>' \
        '<stop offset="0.18" stop-color="#eaf7fc" stop-opacity="0.8"/><stop offset="0.5" stop-color="#dff2fa" stop-opacity="0.72"/>' \
        '<stop offset="0.82" stop-color="#eaf7fc" stop-opacity="0.8"/><stop offset="1" stop-color="#ffffff" stop-opacity="1"/></linearGradient>'
    flow = rect(0, 0, 128, 32, "url(#wfl)")
    for x, y, w, c, o in ((0, 5, 70, "#ffffff", 0.9), (84, 5.5, 60, "#ffffff", 0.9), (20, 10, 46, "#b4d8e8", 0.7), (-40, 10, 50, "#b4d8e8", 0.7),
                          (88, 10.5, 56, "#b4d8e8", 0.7), (6, 15, 90, "#ffffff", 0.75), (108, 15.5, 40, "#ffffff", 0.75),
                          (40, 20, 64, "#b4d8e8", 0.65), (-20, 21, 44, "#b4d8e8", 0.65), (12, 25, 52, "#ffffff", 0.9), (76, 26, 70, "#ffffff", 0.9)):
        # A streak running off one end comes back at the other, so the strip joins seamlessly.
        for dx in (0, 128, -128):
            if x + dx < 128 and x + dx + w > 0:
                flow += rect(x + dx, y, w, 1.6, c, rx=0.8, extra=f' opacity="{o}"')
    write("particles/waterfall_flow.svg", svg(128, 32, flow, defs, trim="false", bleed="extrude"))
    # The rock a spring's fall pours from: a sandstone pillar whose lip juts out at the top-centre, where the
    # water leaves it, fading away downwards so it stands in the haze behind the course.
    defs = '<linearGradient id="lpf" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff" stop-opacity="1"/>' \
        '<stop offset="0.45" stop-color="#ffffff" stop-opacity="1"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></linearGradient>' \
        '<mask id="lpm"><rect x="0" y="0" width="128" height="256" fill="url(#lpf)"/></mask>'
    rock = path("M18 256 L22 120 Q16 80 24 52 Q20 34 34 26 L52 22 Q64 14 78 20 L98 24 Q112 30 106 50 Q114 84 106 120 L110 256 Z", "#9a5a3e")
    rock += path("M22 120 Q16 80 24 52 Q20 34 34 26 L44 24 Q36 60 40 110 L36 256 L18 256 Z", "#b87452")
    rock += path("M106 50 Q114 84 106 120 L110 256 L96 256 L98 120 Q104 84 98 52 Z", "#7c4530")
    for y, x, w in ((70, 30, 40), (96, 52, 46), (136, 28, 56), (172, 60, 40)):
        rock += rect(x, y, w, 3, "#7c4530", rx=1.5, extra=' opacity="0.6"')
    # The lip itself: a ledge over the front, its top face lit, where the water spills.
    rock += path("M34 24 Q64 8 96 22 Q100 30 92 34 Q64 26 38 34 Q28 30 34 24 Z", "#d89a6e")
    rock += path("M38 34 Q64 26 92 34 Q88 40 64 38 Q44 40 38 34 Z", "#6e3c2a")
    write("items/waterfall_lip.svg", svg(128, 256, f'<g mask="url(#lpm)">{rock}</g>', defs, trim="false"))


def course_bits():
    # Ice: a pale, translucent patch laid over the ground; its mesh stretches it, so it stays soft-edged.
    defs = '<linearGradient id="ice" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#f4fbff" stop-opacity="0.85"/>' \
        '<stop offset="1" stop-color="#b8dcea" stop-opacity="0.55"/></linearGradient>'
    ice = rect(0, 0, 128, 32, "url(#ice)", rx=6)
    for x, w in ((10, 30), (52, 18), (84, 28)):
        ice += rect(x, 5, w, 2.5, "#ffffff", rx=1.2, extra=' opacity="0.7"')
    ice += rect(20, 16, 22, 1.5, "#ffffff", rx=0.7, extra=' opacity="0.45"') + rect(70, 20, 34, 1.5, "#ffffff", rx=0.7, extra=' opacity="0.45"')
    write("course/ice_patch.svg", svg(128, 32, ice, defs, trim="false"))
    # Wind: faint streaks along a strip that repeats end to end as the tunnel's texture scrolls.
    wind = ""
    for y, x, w, o in ((6, 4, 40, 0.55), (14, 30, 60, 0.75), (22, 70, 44, 0.5), (30, 10, 36, 0.65), (38, 52, 56, 0.8),
                       (46, 96, 28, 0.5), (54, 20, 50, 0.6), (58, 84, 40, 0.45)):
        wind += rect(x, y, w, 2.2, "#ffffff", rx=1.1, extra=f' opacity="{fmt(o)}"')
    write("course/wind_streak.svg", svg(128, 64, wind, trim="false", bleed="extrude"))


def fx():
    defs = rgrad("ring", "#ffffff", "#ffffff", 0, 0)
    body = circle(32, 32, 28, "none", ' stroke="#ffffff" stroke-width="5" opacity="0.9"') + circle(32, 32, 24, "none", ' stroke="#ffffff" stroke-width="2" opacity="0.4"')
    write("fx/pulse_ring.svg", svg(64, 64, body, trim="false"))
    body = path("M8 32 Q32 -4 56 32 Q32 12 8 32 Z", "#ffffff", ' opacity="0.85"') + path("M14 34 Q32 8 50 34 Q32 20 14 34 Z", "#ffffff", ' opacity="0.45"')
    write("fx/sonic_boom.svg", svg(64, 40, body, trim="false"))
    write("fx/shadow.svg", svg(64, 16, ellipse(32, 8, 30, 6.5, "url(#sh)"), rgrad("sh", "#2a1a2e", "#2a1a2e", 0.55, 0), trim="false"))

    def puff(ox, oy, f):
        r = 4 + f * 1.8
        o = 0.8 - f * 0.17
        return (circle(ox + 12, oy + 14, r, "#f2dcb4", f' opacity="{fmt(o)}"') + circle(ox + 8, oy + 16, r * 0.7, "#e8cc9c", f' opacity="{fmt(o)}"')
                + circle(ox + 16, oy + 16, r * 0.6, "#f8e8c8", f' opacity="{fmt(o)}"'))
    grid("fx/dust_puff.svg", 24, 24, 4, 4, puff)

    def sparkle(ox, oy, f):
        s = [0.5, 1, 0.75, 0.35][f]
        return poly(star(ox + 10, oy + 10, 9 * s, 2.2 * s, 4, -90), "#fff6c0") + circle(ox + 10, oy + 10, 2 * s, "#ffffff")
    grid("fx/sparkle.svg", 20, 20, 4, 4, sparkle)


def generate(previews):
    grid("items/coin.svg", 24, 24, 8, 8, coin_frame)
    pickups()
    crates()
    crate_looks()
    grid("items/whirlwind.svg", 80, 144, 4, 4, whirlwind_frame, (40, 140))
    world_bits()
    grid("items/balloon.svg", 50, 76, 3, 3, balloon_frame, (25, 74))
    parachute()
    rocks()
    firepit()
    smash_pieces()
    rails()
    grid("items/flag.svg", 36, 60, 4, 4, flag_frame, (6, 58))
    grid("items/flag_pennant.svg", 20, 26, 3, 3, pennant_frame, (10, 2))
    creature_flag()
    signs()
    chasm_bits()
    super_coin()
    ramps()
    course_bits()
    rider_fx()
    fx()
    # Value contrast is judged where it matters: every obstacle and collectable on every ground.
    grounds = [("dunes", "#e8b978"), ("canyon", "#b8583a"), ("temple", "#a9ae98")]
    for biome, ground in grounds:
        previews.append({"title": f"Items on the {biome} ground", "background": ground, "scale": 1.5, "items": [
            {"label": n, "layers": [f"items/{n}"]} for n in
            ("crate", "rock_small", "rock_medium", "rock_large", "boulder", "pickup_magnet", "pickup_doubler",
             "pickup_shield", "pickup_boost", "sign_chasm", "sign_chasm_wall", "sign_chasm_balloon", "chasm_rim",
             "super_coin", "firepit", "ramp_wood", "rock_shard", "firepit_shard", "balloon_scrap")]})
