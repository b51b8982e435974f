"""The six riders from one parametric rig: legs by two-bone reach, capsule torso, stroked limbs.

Every part of one character shares the rider frame (W x H, y down, facing right, board centre at
BOARD), so parts drawn at the same origin put the figure together; each file's pivot is its joint.
"""
import json
import math
import re
from common import *

W, H = 120, 130
FEET_Y = 112.5
BOARD = (60, 117)
NECK0 = (60, 52)  # where heads are drawn; the rig moves them to each pose's neck

CHARACTERS = {
    "Teko": dict(thigh=19, shin=19, torso=25, width=1.0, head=11, arm=15,
                 jacket="#2f5d8a", trousers="#c9a36a", boots="#5a3b2a", skin="#c98b5e", hair="#2b1d16",
                 scarf="#ff4a24", board="#1fb5a8", stripe="#f6e7bd", hat="#e3b55c", helmet="#e9e1d0",
                 hat_kind="cone", hair_kind="short"),
    "Lirra": dict(thigh=21, shin=21, torso=26, width=0.84, head=10.5, arm=16,
                  jacket="#6f7d36", trousers="#40365a", boots="#2e2620", skin="#e2b28c", hair="#8a2f1a",
                  scarf="#f0388f", board="#f4c22e", stripe="#b8322a", hat="#ddcfb2", helmet="#40365a",
                  hat_kind="wrap", hair_kind="tail"),
    "Quarn": dict(thigh=17, shin=17, torso=27, width=1.38, head=12.5, arm=15,
                  jacket="#b8621b", trousers="#4a3a2a", boots="#2a1f18", skin="#8d5a3b", hair="#1a1410",
                  scarf="#ffd21a", board="#c43a2c", stripe="#f4e3b5", hat="#5b7030", helmet="#7a5236",
                  hat_kind="bucket", hair_kind="beard"),
    "Vesk": dict(thigh=15, shin=15, torso=22, width=1.12, head=11, arm=13,
                 jacket="#6e3a72", trousers="#2c4a52", boots="#3a2a20", skin="#f1c9a2", hair="#ece4dc",
                 scarf="#16d0e8", board="#8152cc", stripe="#f4c22e", hat="#8a5a3a", helmet="#2c4a52",
                 hat_kind="aviator", hair_kind="bob"),
    "Darnic": dict(thigh=23, shin=23, torso=28, width=0.9, head=10.5, arm=17,
                   jacket="#2f3d47", trousers="#6a5a48", boots="#1f1a16", skin="#b07a52", hair="#121010",
                   scarf="#95e83a", board="#2e2e30", stripe="#95e83a", hat="#eadfc4", helmet="#6a5a48",
                   hat_kind="turban", hair_kind="short"),
    "Kivo": dict(thigh=13, shin=13, torso=19, width=1.0, head=12.5, arm=12,
                 jacket="#eadcc2", trousers="#3b6ea5", boots="#8a4b2a", skin="#d89e6d", hair="#3a2416",
                 scarf="#ff8c1a", board="#26a862", stripe="#ffffff", hat="#db772b", helmet="#3b6ea5",
                 hat_kind="fox", hair_kind="short"),
}

BODY_STATES = ["Boarding", "Crouch1", "Crouch2", "Crouch3", "Crouch4", "Jumping", "Flipping",
               "Grinding", "Falling", "Sitting", "Wingsuit", "Wallriding"]
HEAD_STATES = ["Normal", "Blink", "Happy", "Scared", "Wingsuit"]

# drop: share of the leg length the hips sink; lean: torso tilt forward in degrees;
# feet: offsets of the back and front foot from the board centre (None: stand on the board);
# arms: (upper angle from straight down, positive swinging it back; elbow bend) for the back and the front arm.
POSES = {
    "Boarding":   dict(drop=0.12, lean=10, arms=((-35, 25), (38, 30))),
    "Crouch1":    dict(drop=0.46, lean=32, arms=((-55, 35), (62, 40))),
    "Crouch2":    dict(drop=0.36, lean=25, arms=((-48, 30), (54, 36))),
    "Crouch3":    dict(drop=0.27, lean=19, arms=((-42, 28), (46, 34))),
    "Crouch4":    dict(drop=0.19, lean=14, arms=((-38, 26), (42, 32))),
    "Jumping":    dict(drop=0.30, lean=6, arms=((-140, 25), (150, -20))),
    "Flipping":   dict(drop=0.55, lean=42, feet=((-7, -4), (9, -4)), arms=((70, 70), (80, 60))),
    "Grinding":   dict(drop=0.2, lean=4, feet=((-17, 0), (17, 0)), arms=((-85, 15), (88, 15))),
    "Falling":    dict(drop=-0.05, lean=-22, hip_dx=-3, feet=((-20, -8), (18, -16)), arms=((-150, 35), (160, -35))),
    "Sitting":    dict(sit=True, lean=-4, arms=((55, -25), (65, -30))),
    "Wingsuit":   dict(drop=0.0, lean=76, hip_dx=-14, hip_dy=-22, feet=((-50, -47), (-46, -44)), arms=((-40, -10), (-55, -5))),
    "Wallriding": dict(drop=0.16, lean=-16, arms=((-105, 10), (50, 30))),
}


def solve_knee(hip, foot, thigh, shin):
    """Two-bone reach with the knee bent forward (+x): the rider faces right."""
    dx, dy = foot[0] - hip[0], foot[1] - hip[1]
    d = max(1e-3, min(math.hypot(dx, dy), (thigh + shin) * 0.999))
    a = math.acos(max(-1, min(1, (thigh * thigh + d * d - shin * shin) / (2 * thigh * d))))
    base = math.atan2(dy, dx)
    cands = [(hip[0] + thigh * math.cos(base + s * a), hip[1] + thigh * math.sin(base + s * a)) for s in (1, -1)]
    return max(cands, key=lambda p: p[0])


def skeleton(c, state):
    p = POSES[state]
    leg = c["thigh"] + c["shin"]
    bx, by = BOARD
    if p.get("sit"):
        hip = (bx - 8, FEET_Y - 5)
        feet = [(bx + 4, FEET_Y), (bx + 16, FEET_Y)]
    else:
        hip = (bx + p.get("hip_dx", 0) - 2, FEET_Y - leg * (0.97 - p["drop"]) + p.get("hip_dy", 0))
        offs = p.get("feet", ((-13, 0), (13, 0)))
        feet = [(bx + ox, FEET_Y + oy) for ox, oy in offs]
    lean = p["lean"]
    ux, uy = math.sin(math.radians(lean)), -math.cos(math.radians(lean))
    neck = (hip[0] + ux * c["torso"], hip[1] + uy * c["torso"])
    shoulder = (hip[0] + ux * c["torso"] * 0.82, hip[1] + uy * c["torso"] * 0.82)
    knees = [solve_knee(hip, f, c["thigh"], c["shin"]) for f in feet]
    arms = []
    for (a1, a2) in p["arms"]:
        up = c["arm"] * 0.52
        lo = c["arm"] * 0.5
        ex, ey = rot(0, up, a1)
        elbow = (shoulder[0] + ex, shoulder[1] + ey)
        hx, hy = rot(0, lo, a1 + a2)
        hand = (elbow[0] + hx, elbow[1] + hy)
        arms.append((shoulder, elbow, hand))
    return dict(hip=hip, neck=neck, shoulder=shoulder, feet=feet, knees=knees, arms=arms, lean=lean)


def boot(x, y, colour, angle=0):
    return group(ellipse(2.5, -1.5, 6.5, 3.6, colour) + rect(-4, -3.5, 10, 2, shade(colour, 0.25), rx=1),
                 f"translate({fmt(x)} {fmt(y)}) rotate({fmt(angle)})")


def legs_svg(c, state):
    s = skeleton(c, state)
    tw = 8.6 * min(1.25, c["width"] ** 0.5)
    body = ""
    for i in (0, 1):
        col = shade(c["trousers"], -0.22) if i == 0 else c["trousers"]
        bcol = shade(c["boots"], -0.2) if i == 0 else c["boots"]
        hip = (s["hip"][0] + (-1.5 if i == 0 else 1.5), s["hip"][1])
        body += line([hip, s["knees"][i], s["feet"][i]], col, tw)
        body += boot(s["feet"][i][0], s["feet"][i][1] + 1.5, bcol, 0 if state != "Wingsuit" else 20)
    return svg(W, H, body, pivot=f"{fmt(s['hip'][0])} {fmt(s['hip'][1])}")


def torso_svg(c, name, state):
    s = skeleton(c, state)
    w = c["width"]
    hip, neck = s["hip"], s["neck"]
    gid = f"jk{name}{state}"
    defs = vgrad(gid, shade(c["jacket"], 0.18), shade(c["jacket"], -0.18))
    mid = ((hip[0] * 0.4 + neck[0] * 0.6), (hip[1] * 0.4 + neck[1] * 0.6))
    body = line([hip, mid], f"url(#{gid})", 17 * w)
    body += line([mid, (neck[0] * 0.9 + hip[0] * 0.1, neck[1] * 0.9 + hip[1] * 0.1)], f"url(#{gid})", 20 * w)
    # belt
    ux, uy = (neck[0] - hip[0]) / c["torso"], (neck[1] - hip[1]) / c["torso"]
    px, py = -uy, ux
    bx, by = hip[0] + ux * 3, hip[1] + uy * 3
    hw = 8.8 * w
    body += line([(bx - px * hw, by - py * hw), (bx + px * hw, by + py * hw)], shade(c["trousers"], -0.35), 3)
    # the scarf wrapped at the neck: the figure's one bright accent
    body += ellipse(neck[0] + 1, neck[1] + 1.5, 7.5 * w ** 0.5, 4.2, c["scarf"],
                    f' transform="rotate({fmt(s["lean"])} {fmt(neck[0] + 1)} {fmt(neck[1] + 1.5)})"')
    body += ellipse(neck[0] + 2.5, neck[1] + 0.5, 4, 1.4, shade(c["scarf"], 0.35),
                    f' transform="rotate({fmt(s["lean"])} {fmt(neck[0] + 2.5)} {fmt(neck[1] + 0.5)})"')
    return svg(W, H, body, defs, pivot=f"{fmt(hip[0])} {fmt(hip[1])}")


def arm_svg(c, state, which):
    s = skeleton(c, state)
    sh, el, ha = s["arms"][which]
    col = shade(c["jacket"], -0.25) if which == 0 else shade(c["jacket"], 0.05)
    body = line([sh, el, ha], col, 6.6 * min(1.3, c["width"]))
    body += circle(ha[0], ha[1], 3.6, shade(c["skin"], -0.1 if which == 0 else 0))
    return svg(W, H, body, pivot=f"{fmt(sh[0])} {fmt(sh[1])}")


def head_centre(c):
    return NECK0[0] + 2, NECK0[1] - c["head"] * 0.95


def face(c, state):
    hx, hy = head_centre(c)
    r = c["head"]
    ex, ey = hx + r * 0.42, hy - r * 0.08
    dark = "#1d1418"
    out = ""
    if state == "Normal":
        out += ellipse(ex, ey, 1.5, 2.1, dark)
        out += line([(ex - 1, ey + r * 0.55), (ex + 2.5, ey + r * 0.5)], shade(c["skin"], -0.5), 1.3)
    elif state == "Blink":
        out += line([(ex - 2, ey), (ex + 2, ey + 0.4)], dark, 1.4)
        out += line([(ex - 1, ey + r * 0.55), (ex + 2.5, ey + r * 0.5)], shade(c["skin"], -0.5), 1.3)
    elif state == "Happy":
        out += path(f"M{fmt(ex - 2.2)} {fmt(ey + 0.8)} Q{fmt(ex)} {fmt(ey - 2.6)} {fmt(ex + 2.2)} {fmt(ey + 0.8)}", "none",
                    f' stroke="{dark}" stroke-width="1.4" stroke-linecap="round"')
        mx, my = ex + 0.5, ey + r * 0.45
        out += path(f"M{fmt(mx - 3)} {fmt(my)} Q{fmt(mx)} {fmt(my + 4.5)} {fmt(mx + 3.5)} {fmt(my - 0.5)} Z", "#7a2630")
    elif state == "Scared":
        out += circle(ex, ey, 2.8, "#fbf6ee") + circle(ex + 0.6, ey, 1.2, dark)
        out += line([(ex - 2.5, ey - 4.5), (ex + 2.5, ey - 5.5)], shade(c["hair"], 0.1), 1.3)
        out += ellipse(ex + 0.8, ey + r * 0.55, 1.8, 2.4, "#5a1a22")
    elif state == "Wingsuit":
        out += line([(hx - r * 0.95, hy - r * 0.25), (ex + 1, ey - 1)], "#3a2a24", 2.6)
        out += ellipse(ex, ey - 0.5, 3.4, 2.8, "#3a2a24") + ellipse(ex + 0.6, ey - 0.8, 2.4, 1.9, "#7fe3f0")
        out += ellipse(ex + 1.3, ey - 1.4, 0.9, 0.6, "#ffffff")
        out += line([(ex - 1, ey + r * 0.55), (ex + 2.5, ey + r * 0.55)], shade(c["skin"], -0.5), 1.3)
    return out


def hair_back(c):
    hx, hy = head_centre(c)
    r = c["head"]
    k = c["hair_kind"]
    if k == "tail":
        return path(f"M{fmt(hx - r * 0.6)} {fmt(hy - r * 0.2)} Q{fmt(hx - r * 2.1)} {fmt(hy + r * 0.2)} "
                    f"{fmt(hx - r * 1.9)} {fmt(hy + r * 1.6)} Q{fmt(hx - r * 1.2)} {fmt(hy + r * 0.6)} "
                    f"{fmt(hx - r * 0.3)} {fmt(hy + r * 0.4)} Z", c["hair"])
    if k == "bob":
        return ellipse(hx - r * 0.25, hy + r * 0.05, r * 1.12, r * 1.02, c["hair"])
    return ""


def hair_front(c):
    hx, hy = head_centre(c)
    r = c["head"]
    k = c["hair_kind"]
    hair = c["hair"]
    if k == "beard":
        return path(f"M{fmt(hx - r * 0.4)} {fmt(hy + r * 0.15)} Q{fmt(hx + r * 0.2)} {fmt(hy + r * 1.45)} "
                    f"{fmt(hx + r * 1.0)} {fmt(hy + r * 0.35)} L{fmt(hx + r * 0.75)} {fmt(hy + r * 0.28)} "
                    f"Q{fmt(hx + r * 0.35)} {fmt(hy + r * 0.7)} {fmt(hx - r * 0.1)} {fmt(hy + r * 0.1)} Z", hair)
    if k == "bob":
        return path(f"M{fmt(hx - r)} {fmt(hy)} Q{fmt(hx - r * 0.2)} {fmt(hy - r * 1.35)} {fmt(hx + r * 0.95)} "
                    f"{fmt(hy - r * 0.35)} Q{fmt(hx + r * 0.2)} {fmt(hy - r * 0.55)} {fmt(hx - r * 0.55)} {fmt(hy + r * 0.6)} Z", hair)
    return path(f"M{fmt(hx - r * 0.98)} {fmt(hy + r * 0.1)} Q{fmt(hx - r * 0.6)} {fmt(hy - r * 1.3)} "
                f"{fmt(hx + r * 0.85)} {fmt(hy - r * 0.55)} Q{fmt(hx + r * 0.1)} {fmt(hy - r * 0.6)} "
                f"{fmt(hx - r * 0.45)} {fmt(hy + r * 0.35)} Z", hair)


def head_svg(c, name, state):
    hx, hy = head_centre(c)
    r = c["head"]
    gid = f"sk{name}{state}"
    defs = rgrad(gid, shade(c["skin"], 0.12), shade(c["skin"], -0.12), cx=0.62, cy=0.38, r=0.7)
    body = hair_back(c)
    body += rect(NECK0[0] - 2.5, NECK0[1] - 5, 6, 7, shade(c["skin"], -0.15), rx=2)
    body += circle(hx, hy, r, f"url(#{gid})")
    body += ellipse(hx + r * 0.98, hy + r * 0.12, r * 0.2, r * 0.16, shade(c["skin"], -0.05))  # nose
    body += hair_front(c)
    body += ellipse(hx - r * 0.15, hy + r * 0.05, r * 0.17, r * 0.25, shade(c["skin"], -0.2))  # ear
    body += face(c, state)
    return svg(W, H, body, defs, pivot=f"{fmt(NECK0[0])} {fmt(NECK0[1])}")


def crown(c):
    hx, hy = head_centre(c)
    return hx, hy - c["head"]


def helmet_svg(c):
    hx, hy = head_centre(c)
    r = c["head"] * 1.1
    gid = "hm"
    defs = vgrad(gid, shade(c["helmet"], 0.25), shade(c["helmet"], -0.15))
    top = hy - r * 0.18
    body = path(f"M{fmt(hx - r * 0.98)} {fmt(top + r * 0.25)} A{fmt(r * 0.98)} {fmt(r * 0.92)} 0 0 1 {fmt(hx + r * 0.96)} {fmt(top - r * 0.02)} "
                f"L{fmt(hx + r * 1.12)} {fmt(top + r * 0.1)} L{fmt(hx - r * 0.98)} {fmt(top + r * 0.42)} Z", f"url(#{gid})")
    body += path(f"M{fmt(hx - r * 0.5)} {fmt(hy - r * 0.75)} A{fmt(r * 0.8)} {fmt(r * 0.8)} 0 0 1 {fmt(hx + r * 0.55)} {fmt(hy - r * 0.7)}",
                 "none", f' stroke="{shade(c["helmet"], 0.45)}" stroke-width="1.6" stroke-linecap="round"')
    return svg(W, H, body, defs, pivot=f"{fmt(hx)} {fmt(hy)}")


def hat_svg(c):
    cx, cy = crown(c)
    r = c["head"]
    col = c["hat"]
    k = c["hat_kind"]
    dark, light = shade(col, -0.25), shade(col, 0.2)
    if k == "cone":  # a wide woven sun hat
        body = poly([(cx - r * 2.1, cy + r * 0.55), (cx + 0.5, cy - r * 0.95), (cx + r * 2.2, cy + r * 0.45)], col)
        body += line([(cx - r * 1.2, cy + r * 0.05), (cx + r * 1.3, cy - 0.1)], dark, 1.2)
        body += line([(cx - r * 0.5, cy - r * 0.4), (cx + r * 0.7, cy - r * 0.45)], light, 1)
    elif k == "wrap":  # a desert head wrap with a tail
        body = path(f"M{fmt(cx - r * 1.05)} {fmt(cy + r * 0.7)} Q{fmt(cx - r)} {fmt(cy - r * 0.55)} {fmt(cx + r * 0.2)} {fmt(cy - r * 0.45)} "
                    f"Q{fmt(cx + r * 1.2)} {fmt(cy - r * 0.3)} {fmt(cx + r * 1.05)} {fmt(cy + r * 0.55)} "
                    f"Q{fmt(cx)} {fmt(cy + r * 0.15)} {fmt(cx - r * 1.05)} {fmt(cy + r * 0.7)} Z", col)
        body += path(f"M{fmt(cx - r * 0.9)} {fmt(cy + r * 0.4)} Q{fmt(cx - r * 2.2)} {fmt(cy + r * 0.5)} {fmt(cx - r * 2.5)} {fmt(cy + r * 1.4)} "
                     f"Q{fmt(cx - r * 1.7)} {fmt(cy + r * 0.9)} {fmt(cx - r * 0.8)} {fmt(cy + r * 0.8)} Z", dark)
        body += line([(cx - r * 0.8, cy + r * 0.1), (cx + r * 0.9, cy + r * 0.05)], light, 1.1)
    elif k == "bucket":
        body = path(f"M{fmt(cx - r * 0.85)} {fmt(cy + r * 0.35)} L{fmt(cx - r * 0.7)} {fmt(cy - r * 0.55)} "
                    f"Q{fmt(cx)} {fmt(cy - r * 0.8)} {fmt(cx + r * 0.75)} {fmt(cy - r * 0.55)} L{fmt(cx + r * 0.9)} {fmt(cy + r * 0.35)} Z", col)
        body += ellipse(cx, cy + r * 0.42, r * 1.45, r * 0.26, dark)
        body += rect(cx - r * 0.8, cy + r * 0.02, r * 1.65, r * 0.2, shade(col, 0.3))
    elif k == "aviator":  # leather cap with goggles pushed up
        body = path(f"M{fmt(cx - r * 1.02)} {fmt(cy + r * 0.95)} Q{fmt(cx - r * 1.05)} {fmt(cy - r * 0.35)} {fmt(cx + r * 0.1)} {fmt(cy - r * 0.3)} "
                    f"Q{fmt(cx + r * 1.1)} {fmt(cy - r * 0.2)} {fmt(cx + r * 1.0)} {fmt(cy + r * 0.55)} L{fmt(cx - r * 0.2)} {fmt(cy + r * 0.5)} "
                    f"L{fmt(cx - r * 0.45)} {fmt(cy + r * 1.3)} Z", col)
        body += rect(cx - r * 0.9, cy - r * 0.05, r * 1.9, r * 0.28, "#3a2a24", rx=1)
        body += circle(cx + r * 0.55, cy + r * 0.06, r * 0.36, "#3a2a24") + circle(cx + r * 0.55, cy + r * 0.06, r * 0.25, "#9ae8f2")
    elif k == "turban":
        body = path(f"M{fmt(cx - r * 1.0)} {fmt(cy + r * 0.6)} Q{fmt(cx - r * 1.25)} {fmt(cy - r * 1.3)} {fmt(cx + r * 0.1)} {fmt(cy - r * 1.25)} "
                    f"Q{fmt(cx + r * 1.3)} {fmt(cy - r * 1.1)} {fmt(cx + r * 1.0)} {fmt(cy + r * 0.5)} Z", col)
        for i in range(3):
            yy = cy + r * (0.3 - i * 0.45)
            body += path(f"M{fmt(cx - r * 0.95)} {fmt(yy + r * 0.25)} Q{fmt(cx)} {fmt(yy - r * 0.25)} {fmt(cx + r * 0.95)} {fmt(yy)}",
                         "none", f' stroke="{dark}" stroke-width="1" stroke-linecap="round"')
        body += circle(cx + r * 0.15, cy - r * 0.05, r * 0.2, c["scarf"])
    else:  # fox-ear hood
        body = path(f"M{fmt(cx - r * 1.1)} {fmt(cy + r * 1.5)} Q{fmt(cx - r * 1.3)} {fmt(cy - r * 0.5)} {fmt(cx + r * 0.1)} {fmt(cy - r * 0.35)} "
                    f"Q{fmt(cx + r * 1.2)} {fmt(cy - r * 0.25)} {fmt(cx + r * 1.05)} {fmt(cy + r * 0.45)} "
                    f"Q{fmt(cx + r * 0.2)} {fmt(cy + r * 0.2)} {fmt(cx - r * 0.5)} {fmt(cy + r * 1.3)} Z", col)
        body += poly([(cx - r * 0.75, cy - r * 0.25), (cx - r * 0.55, cy - r * 1.35), (cx - r * 0.05, cy - r * 0.4)], col)
        body += poly([(cx + r * 0.15, cy - r * 0.35), (cx + r * 0.55, cy - r * 1.3), (cx + r * 0.8, cy - r * 0.2)], col)
        body += poly([(cx - r * 0.62, cy - r * 0.35), (cx - r * 0.52, cy - r * 0.95), (cx - r * 0.25, cy - r * 0.42)], "#f6e9d6")
        body += poly([(cx + r * 0.3, cy - r * 0.4), (cx + r * 0.55, cy - r * 0.9), (cx + r * 0.67, cy - r * 0.35)], "#f6e9d6")
    return svg(W, H, body, pivot=f"{fmt(cx)} {fmt(cy)}")


def board_svg(c):
    bx, by = BOARD
    L = 30 + 3 * c["width"]
    col = c["board"]
    gid = "bd"
    defs = vgrad(gid, shade(col, 0.2), shade(col, -0.2))
    body = path(f"M{fmt(bx - L)} {fmt(by - 1)} Q{fmt(bx - L - 4)} {fmt(by - 4.5)} {fmt(bx - L + 1)} {fmt(by - 3.2)} "
                f"L{fmt(bx + L - 3)} {fmt(by - 3.2)} Q{fmt(bx + L + 5)} {fmt(by - 5.5)} {fmt(bx + L + 2)} {fmt(by - 0.5)} "
                f"Q{fmt(bx + L)} {fmt(by + 2.2)} {fmt(bx + L - 5)} {fmt(by + 2.2)} L{fmt(bx - L + 3)} {fmt(by + 2.2)} Z", f"url(#{gid})")
    body += rect(bx - L * 0.55, by - 1.2, L * 1.1, 1.5, c["stripe"], rx=0.7)
    return svg(W, H, body, defs, pivot=f"{fmt(bx)} {fmt(by)}")


def pickaxe_svg(c):
    gx, gy = 60, 80
    body = line([(gx - 3, gy + 10), (gx + 3, gy - 18)], "#8a5a32", 3)
    body += line([(gx + 3, gy - 18.5), (gx + 3.3, gy - 17)], "#6a4222", 3.4)
    body += path(f"M{fmt(gx - 9)} {fmt(gy - 13)} Q{fmt(gx + 3)} {fmt(gy - 24)} {fmt(gx + 16)} {fmt(gy - 14)} "
                 f"Q{fmt(gx + 3)} {fmt(gy - 19.5)} {fmt(gx - 9)} {fmt(gy - 13)} Z", "#a9b0b8")
    body += rect(gx - 3, gy + 2, 4.5, 7, shade(c["scarf"], -0.2), rx=1.5,
                 extra=f' transform="rotate(12 {fmt(gx)} {fmt(gy + 5)})"')
    return svg(W, H, body, pivot=f"{fmt(gx)} {fmt(gy)}")


def poncho_svg(c):
    """Spread from the neck; the rig scales it from this pivot while the suit inflates."""
    nx, ny = 60, 52
    col = c["jacket"]
    gid = "pc"
    defs = vgrad(gid, shade(col, 0.25), shade(col, -0.2), 0, 0, 0, 1)
    body = path(f"M{fmt(nx)} {fmt(ny)} Q{fmt(nx - 22)} {fmt(ny - 8)} {fmt(nx - 50)} {fmt(ny + 6)} "
                f"Q{fmt(nx - 34)} {fmt(ny + 10)} {fmt(nx - 40)} {fmt(ny + 18)} Q{fmt(nx - 20)} {fmt(ny + 12)} {fmt(nx)} {fmt(ny + 6)} Z", f"url(#{gid})")
    for i in range(3):
        t = 0.3 + i * 0.22
        body += line([(nx - 4, ny + 2), (nx - 50 * t - 4, ny + 6 + 10 * t)], shade(col, -0.3), 0.9)
    body += line([(nx - 48, ny + 7), (nx - 39, ny + 17)], c["scarf"], 1.6)
    return svg(W, H, body, defs, pivot=f"{fmt(nx)} {fmt(ny)}")


def pack_svg(c):
    nx, ny = 56, 60
    body = rect(nx - 6, ny - 7, 10, 15, shade(c["jacket"], -0.35), rx=3.5)
    body += rect(nx - 5, ny - 3, 8, 2, c["scarf"], rx=1)
    return svg(W, H, body, pivot=f"{fmt(nx)} {fmt(ny)}")


def scarf_svg(c):
    """The scarf line's texture: u runs along the scarf to a frayed end, v across it."""
    w, h = 128, 16
    col = c["scarf"]
    gid = "sc"
    defs = vgrad(gid, shade(col, 0.3), shade(col, -0.25))
    body = rect(0, 2, w - 10, h - 4, f"url(#{gid})")
    for x in range(8, w - 14, 18):
        body += rect(x, 2, 5, h - 4, shade(col, 0.45), extra=' opacity="0.55"')
    for i in range(5):
        y = 3 + i * 2.5
        body += line([(w - 11, y), (w - 2 - (i % 2) * 2, y + 0.6)], shade(col, -0.1), 1.6)
    return svg(w, h, body, defs, trim="false", pivot=f"0 {h / 2}")


def anchors(c, state):
    s = skeleton(c, state)
    hx, hy = head_centre(c)
    dx, dy = s["neck"][0] - NECK0[0], s["neck"][1] - NECK0[1]
    to_m = lambda p: [round((p[0] - BOARD[0]) / 50, 3), round((BOARD[1] - p[1]) / 50, 3)]
    return {
        "head": to_m((hx + dx, hy + dy)), "neck": to_m(s["neck"]),
        "back": to_m(((s["hip"][0] + s["neck"][0]) / 2 - 6, (s["hip"][1] + s["neck"][1]) / 2)),
        "leftHand": to_m(s["arms"][0][2]), "rightHand": to_m(s["arms"][1][2]),
        "leftFoot": to_m(s["feet"][0]), "rightFoot": to_m(s["feet"][1]),
        "pickaxe": to_m(s["arms"][1][2]), "helmet": to_m((hx + dx, hy + dy)),
        "hip": to_m(s["hip"]), "shoulder": to_m(s["shoulder"]),
    }


def generate(previews):
    for name, c in CHARACTERS.items():
        folder = f"characters/{name.lower()}"
        hx, hy = head_centre(c)
        cx, cy = crown(c)
        rel = lambda p: [round((p[0] - NECK0[0]) / 50, 3), round((NECK0[1] - p[1]) / 50, 3)]
        rig = {"unitsPerMetre": 50, "origin": "board centre",
               "pivots": {"body": "hip", "legs": "hip", "arms": "shoulder", "head": "neck", "hat": "crown",
                          "helmet": "head centre", "board": "board centre", "pickaxe": "grip", "wingsuit_poncho": "neck"},
               "fromNeck": {"headCentre": rel((hx, hy)), "crown": rel((cx, cy))},
               "states": {}}
        for st in BODY_STATES:
            key = st.lower()
            write(f"{folder}/body_{key}.svg", torso_svg(c, name, st))
            write(f"{folder}/legs_{key}.svg", legs_svg(c, st))
            write(f"{folder}/arm_back_{key}.svg", arm_svg(c, st, 0))
            write(f"{folder}/arm_front_{key}.svg", arm_svg(c, st, 1))
            rig["states"][st] = anchors(c, st)
        for st in HEAD_STATES:
            write(f"{folder}/head_{st.lower()}.svg", head_svg(c, name, st))
        write(f"{folder}/hat.svg", hat_svg(c))
        write(f"{folder}/helmet.svg", helmet_svg(c))
        write(f"{folder}/board.svg", board_svg(c))
        write(f"{folder}/pickaxe.svg", pickaxe_svg(c))
        write(f"{folder}/wingsuit_poncho.svg", poncho_svg(c))
        write(f"{folder}/wingsuit_pack.svg", pack_svg(c))
        write(f"scarves/{name.lower()}_scarf.svg", scarf_svg(c))
        with open(f"{ART_SRC}/{folder}/rig.json", "w") as f:
            f.write("// Anchor points of each body state in metres from the board centre (y up); written by tools/artgen.\n")
            # number pairs stay on one line so the file reads as a table of anchors
            text = json.dumps(rig, indent=1)
            text = re.sub(r"\[\s+(-?[\d.]+),\s+(-?[\d.]+)\s+\]", r"[\1, \2]", text)
            f.write(text + "\n")

        items = []
        head_for = {"Falling": "scared", "Flipping": "blink", "Wingsuit": "wingsuit", "Wallriding": "blink", "Crouch1": "blink"}
        for st in BODY_STATES:
            key = st.lower()
            s = skeleton(c, st)
            dx, dy = s["neck"][0] - NECK0[0], s["neck"][1] - NECK0[1]
            head = head_for.get(st, "normal")
            layers = []
            if st == "Wingsuit":
                layers.append(f"{folder}/wingsuit_poncho {fmt(dx)} {fmt(dy)}")
            layers += [f"{folder}/arm_back_{key}", f"{folder}/legs_{key}"]
            if st not in ("Falling", "Wingsuit"):
                layers.insert(0, f"{folder}/board")
            layers += [f"{folder}/body_{key}", f"{folder}/head_{head} {fmt(dx)} {fmt(dy)}",
                       f"{folder}/helmet {fmt(dx)} {fmt(dy)}", f"{folder}/hat {fmt(dx)} {fmt(dy)}",
                       f"{folder}/arm_front_{key}"]
            items.append({"label": key, "layers": layers})
        for st in HEAD_STATES[1:]:
            items.append({"label": "head " + st.lower(), "layers": [f"{folder}/head_{st.lower()}"]})
        previews.append({"title": f"{name} composed", "background": "#efc994", "scale": 1.5, "items": items})
