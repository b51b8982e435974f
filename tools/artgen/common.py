"""Small helpers shared by the art generators: SVG documents, shapes, colours."""
import math
import os

ART_SRC = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "assets", "art-src"))


def fmt(v):
    """Numbers as short, stable text so regenerated files diff cleanly."""
    s = f"{v:.2f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def pts(points):
    return " ".join(f"{fmt(x)},{fmt(y)}" for x, y in points)


def svg(w, h, body, defs="", **data):
    """A document whose width/height equal its view box; data-* hints go on the root element."""
    attrs = "".join(f' data-{k.replace("_", "-")}="{v}"' for k, v in data.items())
    d = f"<defs>{defs}</defs>" if defs else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{fmt(w)}" height="{fmt(h)}" '
            f'viewBox="0 0 {fmt(w)} {fmt(h)}"{attrs}>{d}{body}</svg>\n')


def write(rel, text):
    path = os.path.join(ART_SRC, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


def vgrad(gid, top, bottom, x1=0, y1=0, x2=0, y2=1, units=None):
    u = f' gradientUnits="{units}"' if units else ""
    return (f'<linearGradient id="{gid}" x1="{fmt(x1)}" y1="{fmt(y1)}" x2="{fmt(x2)}" y2="{fmt(y2)}"{u}>'
            f'<stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient>')


def rgrad(gid, inner, outer, inner_opacity=1, outer_opacity=1, cx=0.5, cy=0.5, r=0.5):
    return (f'<radialGradient id="{gid}" cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(r)}">'
            f'<stop offset="0" stop-color="{inner}" stop-opacity="{fmt(inner_opacity)}"/>'
            f'<stop offset="1" stop-color="{outer}" stop-opacity="{fmt(outer_opacity)}"/></radialGradient>')


def poly(points, fill, extra=""):
    return f'<polygon points="{pts(points)}" fill="{fill}"{extra}/>'


def path(d, fill, extra=""):
    return f'<path d="{d}" fill="{fill}"{extra}/>'


def line(points, colour, width, extra=""):
    d = "M" + " L".join(f"{fmt(x)} {fmt(y)}" for x, y in points)
    return (f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{fmt(width)}" '
            f'stroke-linecap="round" stroke-linejoin="round"{extra}/>')


def circle(cx, cy, r, fill, extra=""):
    return f'<circle cx="{fmt(cx)}" cy="{fmt(cy)}" r="{fmt(r)}" fill="{fill}"{extra}/>'


def ellipse(cx, cy, rx, ry, fill, extra=""):
    return f'<ellipse cx="{fmt(cx)}" cy="{fmt(cy)}" rx="{fmt(rx)}" ry="{fmt(ry)}" fill="{fill}"{extra}/>'


def rect(x, y, w, h, fill, rx=0, extra=""):
    r = f' rx="{fmt(rx)}"' if rx else ""
    return f'<rect x="{fmt(x)}" y="{fmt(y)}" width="{fmt(w)}" height="{fmt(h)}"{r} fill="{fill}"{extra}/>'


def group(body, transform):
    return f'<g transform="{transform}">{body}</g>'


def hex_to_rgb(h):
    h = h.lstrip("#")
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))


def rgb_to_hex(c):
    return "#" + "".join(f"{max(0, min(255, int(round(v)))):02x}" for v in c)


def mix(a, b, t):
    ca, cb = hex_to_rgb(a), hex_to_rgb(b)
    return rgb_to_hex(tuple(ca[i] + (cb[i] - ca[i]) * t for i in range(3)))


def shade(c, t):
    """t < 0 darkens towards a violet-brown shadow, t > 0 lightens towards warm white."""
    return mix(c, "#2a1a2e", -t) if t < 0 else mix(c, "#fff4e0", t)


def rot(x, y, deg):
    a = math.radians(deg)
    return x * math.cos(a) - y * math.sin(a), x * math.sin(a) + y * math.cos(a)


def star(cx, cy, r_out, r_in, n=5, start=-90):
    out = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(start + i * 180 / n)
        out.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return out
