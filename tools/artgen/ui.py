"""Menu and HUD atlases: nine-slice panels and buttons, icons, portraits and badges."""
import math
import re
import characters
from common import *

INK, CREAM, ACCENT, WARM = "#3a2630", "#fbf1de", "#2fb8ac", "#ff8a1e"


def inner(doc):
    """The drawing of a generated document, for reuse inside another one."""
    defs = re.search(r"<defs>(.*?)</defs>", doc, re.S)
    body = re.sub(r"^<svg[^>]*>", "", doc.strip())
    body = re.sub(r"<defs>.*?</defs>", "", body, flags=re.S)
    return (defs.group(1) if defs else ""), body[:-len("</svg>")]


def panel(name, fill, edge, w=96, h=96, b=24, r=18):
    body = rect(1, 3, w - 2, h - 3, shade(edge, -0.3), rx=r) + rect(1, 1, w - 2, h - 4, edge, rx=r) + rect(5, 5, w - 10, h - 12, fill, rx=r - 4)
    body += rect(10, 7, w - 20, 3, "#ffffff", rx=1.5, extra=' opacity="0.25"')
    write(f"ui/menu/{name}.svg", svg(w, h, body, trim="false", border=f"{b} {b} {b} {b}"))


def icon(name, body, folder="menu", bg=None):
    base = circle(24, 24, 22, bg) if bg else ""
    write(f"ui/{folder}/{name}.svg", svg(48, 48, base + body, trim="false"))


def icons():
    ic = CREAM
    icon("icon_play", poly([(18, 13), (36, 24), (18, 35)], ic), bg=ACCENT)
    icon("icon_pause", rect(15, 13, 6, 22, ic, rx=2) + rect(27, 13, 6, 22, ic, rx=2), bg=INK)
    icon("icon_settings", circle(24, 24, 11, ic) + "".join(rect(21, 7, 6, 8, ic, rx=1.5, extra=f' transform="rotate({a} 24 24)"') for a in range(0, 360, 45))
         + circle(24, 24, 5, INK), bg=INK)
    icon("icon_home", poly([(24, 11), (37, 23), (33, 23), (33, 36), (15, 36), (15, 23), (11, 23)], ic) + rect(21, 27, 6, 9, INK), bg=INK)
    icon("icon_restart", path("M24 13 A11 11 0 1 1 13.5 21", "none", f' stroke="{ic}" stroke-width="4.5" stroke-linecap="round"')
         + poly([(24, 7), (31, 13.5), (24, 19)], ic), bg=INK)
    icon("icon_share", circle(16, 24, 4.5, ic) + circle(32, 15, 4.5, ic) + circle(32, 33, 4.5, ic)
         + line([(16, 24), (32, 15)], ic, 3) + line([(16, 24), (32, 33)], ic, 3), bg=INK)
    spk = poly([(13, 20), (19, 20), (26, 13), (26, 35), (19, 28), (13, 28)], ic)
    icon("icon_sound_on", spk + path("M30 18 Q35 24 30 30", "none", f' stroke="{ic}" stroke-width="3" stroke-linecap="round"')
         + path("M33 14 Q41 24 33 34", "none", f' stroke="{ic}" stroke-width="3" stroke-linecap="round"'), bg=INK)
    icon("icon_sound_off", spk + line([(30, 19), (38, 29)], WARM, 3.5) + line([(38, 19), (30, 29)], WARM, 3.5), bg=INK)
    icon("icon_music", ellipse(17, 32, 5, 4, ic) + ellipse(31, 29, 5, 4, ic) + rect(20, 13, 3, 19, ic) + rect(34, 10, 3, 19, ic)
         + poly([(20, 13), (37, 10), (37, 15), (20, 18)], ic), bg=INK)
    icon("icon_goals", rect(15, 10, 3, 28, ic) + path("M18 11 L34 11 L30 17 L34 23 L18 23 Z", WARM), bg=INK)
    icon("icon_coin", circle(24, 24, 15, "#a8621a") + circle(24, 24, 13, "#f7b526") + circle(24, 24, 8, "#e8a020")
         + poly([(24, 18), (27, 24), (24, 30), (21, 24)], "#fff1b0"))
    icon("icon_star", poly(star(24, 25, 17, 7.5), "#ffd24a") + poly(star(24, 25, 10, 4.5), "#fff1b0"))
    icon("icon_lock", rect(13, 22, 22, 17, ic, rx=3) + path("M17 22 L17 17 Q17 10 24 10 Q31 10 31 17 L31 22", "none", f' stroke="{ic}" stroke-width="4"')
         + circle(24, 29, 2.6, INK) + rect(23, 29, 2, 6, INK), bg=INK)
    icon("icon_check", line([(14, 25), (21, 32), (35, 16)], ic, 5), bg=ACCENT)
    icon("icon_close", line([(16, 16), (32, 32)], ic, 5) + line([(32, 16), (16, 32)], ic, 5), bg="#c8402e")
    icon("icon_arrow_left", poly([(30, 12), (16, 24), (30, 36)], ic), bg=INK)
    icon("icon_arrow_right", poly([(18, 12), (32, 24), (18, 36)], ic), bg=INK)


def more_icons():
    ic = CREAM
    icon("icon_trophy", path("M15 11 L33 11 L32 20 Q31 28 24 29 Q17 28 16 20 Z", "#ffd24a") + rect(22, 29, 4, 5, "#e8a020")
         + rect(17, 34, 14, 4, "#e8a020", rx=1.5) + path("M15 13 Q9 13 10 18 Q11 22 16 22", "none", ' stroke="#ffd24a" stroke-width="2.5"')
         + path("M33 13 Q39 13 38 18 Q37 22 32 22", "none", ' stroke="#ffd24a" stroke-width="2.5"'), bg=INK)
    icon("icon_leaderboard", rect(12, 24, 7, 12, ic, rx=1) + rect(20.5, 15, 7, 21, WARM, rx=1) + rect(29, 20, 7, 16, ic, rx=1), bg=INK)
    icon("icon_gift", rect(12, 21, 24, 15, WARM, rx=2) + rect(10, 16, 28, 6, "#ffb060", rx=2) + rect(22, 16, 4, 20, ic)
         + path("M24 16 Q16 8 15 13 Q15 16 24 16 Q32 8 33 13 Q33 16 24 16 Z", ic), bg=INK)
    icon("icon_video", rect(11, 15, 19, 18, ic, rx=3) + poly([(31, 21), (38, 16), (38, 32), (31, 27)], ic) + poly([(17, 19), (24, 24), (17, 29)], INK), bg=INK)
    icon("icon_info", circle(24, 15, 2.8, ic) + rect(21.5, 20, 5, 15, ic, rx=2), bg=INK)
    icon("icon_upgrade", poly([(24, 10), (35, 22), (28, 22), (28, 36), (20, 36), (20, 22), (13, 22)], "#95e83a"), bg=INK)
    icon("icon_character", circle(24, 18, 6.5, ic) + path("M12 37 Q13 26 24 26 Q35 26 36 37 Z", ic), bg=INK)
    icon("icon_camera", rect(11, 17, 26, 17, ic, rx=3) + rect(18, 13, 12, 6, ic, rx=2) + circle(24, 25.5, 5.5, INK) + circle(24, 25.5, 3.2, ic), bg=INK)
    icon("icon_zen", path("M24 12 Q31 20 24 36 Q17 20 24 12 Z", "#9ad8b0") + path("M24 36 Q12 30 10 20 Q20 22 24 36 Z", "#6fb88a")
         + path("M24 36 Q36 30 38 20 Q28 22 24 36 Z", "#6fb88a"), bg=INK)
    # Photo mode's save: an arrow down into a tray.
    icon("icon_save", poly([(20, 10), (28, 10), (28, 21), (33, 21), (24, 30), (15, 21), (20, 21)], ic)
         + path("M12 27 L12 35 Q12 37 14 37 L34 37 Q36 37 36 35 L36 27", "none", f' stroke="{ic}" stroke-width="4" stroke-linecap="round"'), bg=INK)
    # The record menu: recording (a red dot in a ring) and live broadcasting (a dot with waves), drawn at 40 x 42.
    write("ui/menu/icon_replay_rec.svg", svg(40, 42, circle(20, 21, 18, INK) + circle(20, 21, 14, "none", f' stroke="{ic}" stroke-width="3"')
                                             + circle(20, 21, 8, "#e8462a"), trim="false"))
    write("ui/menu/icon_replay_live.svg", svg(40, 42, circle(20, 21, 18, INK) + circle(20, 21, 5, "#e8462a")
                                              + path("M13 14 Q8 21 13 28", "none", f' stroke="{ic}" stroke-width="3" stroke-linecap="round"')
                                              + path("M27 14 Q32 21 27 28", "none", f' stroke="{ic}" stroke-width="3" stroke-linecap="round"')
                                              + path("M9 10 Q2 21 9 32", "none", f' stroke="{ic}" stroke-width="2.5" stroke-linecap="round" opacity="0.7"')
                                              + path("M31 10 Q38 21 31 32", "none", f' stroke="{ic}" stroke-width="2.5" stroke-linecap="round" opacity="0.7"'),
                                              trim="false"))
    # A flat white square for tinting: the stop mark of a running recording, and plain fills such as photo mode's flash.
    write("ui/menu/UIFlat.svg", svg(16, 16, rect(0, 0, 16, 16, "#ffffff"), trim="false", border="4 4 4 4", bleed="extrude"))
    icon("star_empty", poly(star(24, 25, 17, 7.5), "#5a4650") + poly(star(24, 25, 12, 5.2), "#3a2630"))
    icon("star_full", poly(star(24, 25, 17, 7.5), "#e8a020") + poly(star(24, 25, 13, 5.8), "#ffd24a") + poly(star(21, 21, 4, 1.8), "#fff6c0"))
    # The goal lists' medal: a gold disc with a star on a two-tailed ribbon.
    icon("medal", poly([(17, 8), (23, 8), (27, 24), (21, 24)], "#c8402e") + poly([(31, 8), (25, 8), (21, 24), (27, 24)], "#e0603a")
         + circle(24, 30, 11, "#e8a020") + circle(24, 30, 8.5, "#ffd24a") + poly(star(24, 30.5, 6, 2.6), "#e8a020"))
    write("ui/menu/toggle_off.svg", svg(64, 32, rect(1, 1, 62, 30, "#5a4650", rx=15) + circle(16, 16, 12, ic), trim="false"))
    write("ui/menu/toggle_on.svg", svg(64, 32, rect(1, 1, 62, 30, ACCENT, rx=15) + circle(48, 16, 12, ic), trim="false"))
    write("ui/menu/slider_track.svg", svg(48, 16, rect(1, 4, 46, 8, "#5a4650", rx=4), trim="false", border="8 4 8 4"))
    write("ui/menu/slider_fill.svg", svg(48, 16, rect(1, 4, 46, 8, ACCENT, rx=4), trim="false", border="8 4 8 4"))
    write("ui/menu/slider_knob.svg", svg(32, 32, circle(16, 17, 13, shade(CREAM, -0.3)) + circle(16, 15, 13, CREAM), trim="false"))
    write("ui/menu/checkbox_off.svg", svg(40, 40, rect(2, 2, 36, 36, "#5a4650", rx=8) + rect(6, 6, 28, 28, "#3a2630", rx=5), trim="false"))
    write("ui/menu/checkbox_on.svg", svg(40, 40, rect(2, 2, 36, 36, ACCENT, rx=8) + line([(11, 20), (18, 27), (30, 13)], CREAM, 5), trim="false"))
    write("ui/menu/ribbon.svg", svg(160, 48, poly([(0, 12), (20, 12), (20, 44), (10, 36), (0, 44)], "#b8321e")
                                    + poly([(160, 12), (140, 12), (140, 44), (150, 36), (160, 44)], "#b8321e")
                                    + rect(14, 4, 132, 34, "#e8462a", rx=4) + rect(14, 8, 132, 3, "#ff8a6a", extra=' opacity="0.6"'),
                                    trim="false", border="28 12 28 12"))
    write("ui/menu/tooltip.svg", svg(64, 48, rect(1, 1, 62, 38, CREAM, rx=10) + poly([(24, 38), (32, 47), (40, 38)], CREAM), trim="false", border="14 14 14 14"))
    # The popup bubble: no arrow of its own, the popup places a separate one on whichever edge faces its anchor.
    write("ui/menu/popup_box.svg", svg(64, 64, rect(1, 3, 62, 60, shade(CREAM, -0.12), rx=14) + rect(1, 1, 62, 59, CREAM, rx=14), trim="false", border="16 16 16 16"))
    # Points along +x from the middle of its base; its width is the popup's arrow size.
    write("ui/menu/popup_arrow.svg", svg(24, 28, poly([(0, 0), (24, 14), (0, 28)], CREAM), trim="false", pivot="0 14"))
    # The hold arrow slides out from under the thumb; it points up from its base.
    write("ui/menu/hold_arrow.svg", svg(48, 48, poly([(24, 4), (44, 26), (32, 26), (32, 44), (16, 44), (16, 26), (4, 26)], shade(CREAM, -0.25))
                                        + poly([(24, 7), (40, 24), (29, 24), (29, 41), (19, 41), (19, 24), (8, 24)], CREAM), trim="false"))
    # The sliding toggle: an upright track (top is on) and a round knob that rides it.
    write("ui/menu/sliding_track.svg", svg(40, 96, rect(4, 2, 32, 92, "#5a4650", rx=16) + rect(9, 7, 22, 82, "#3a2630", rx=11)
                                           + rect(18, 12, 4, 28, ACCENT, rx=2), trim="false", border="16 18 16 18"))
    write("ui/menu/sliding_knob.svg", svg(40, 40, circle(20, 21, 16, shade(CREAM, -0.3)) + circle(20, 19, 16, CREAM)
                                          + rect(13, 15, 14, 2.5, "#c9a774", rx=1) + rect(13, 20, 14, 2.5, "#c9a774", rx=1), trim="false"))
    write("ui/menu/divider.svg", svg(64, 8, rect(0, 3, 64, 2, "#c9a774", rx=1), trim="false", border="4 0 4 0", bleed="extrude"))


def portraits():
    for name, c in characters.CHARACTERS.items():
        d1, head = inner(characters.head_svg(c, name, "Happy"))
        d2, hat = inner(characters.hat_svg(c))
        d3, helm = inner(characters.helmet_svg(c))
        hx, hy = characters.head_centre(c)
        s = 2.6
        fig = group(head + helm + hat, f"translate(48 54) scale({s}) translate({fmt(-hx)} {fmt(-hy)})")
        defs = d1 + d2 + d3 + f'<clipPath id="cp"><circle cx="48" cy="48" r="42"/></clipPath>'
        body = circle(48, 48, 46, c["scarf"]) + circle(48, 48, 42, "#fbe6c4") + f'<g clip-path="url(#cp)">{fig}</g>'
        write(f"ui/menu/portrait_{name.lower()}.svg", svg(96, 96, body, defs, trim="false"))
        d2, hat = inner(characters.hat_svg(c))
        cx, cy = characters.crown(c)
        badge = poly([(24, 2), (44, 13), (44, 35), (24, 46), (4, 35), (4, 13)], shade(c["scarf"], -0.3))
        badge += poly([(24, 5), (41, 14.5), (41, 33.5), (24, 43), (7, 33.5), (7, 14.5)], c["scarf"])
        badge += group(hat, f"translate(24 27) scale(0.95) translate({fmt(-cx)} {fmt(-cy)})")
        write(f"ui/menu/badge_{name.lower()}.svg", svg(48, 48, badge, d2, trim="false"))


def hud():
    write("ui/hud/hud_panel.svg", svg(64, 40, rect(0, 0, 64, 40, INK, rx=14, extra=' opacity="0.82"'), trim="false", border="16 16 16 16"))
    write("ui/hud/hud_bar.svg", svg(48, 16, rect(0, 0, 48, 16, INK, rx=8, extra=' opacity="0.85"'), trim="false", border="8 8 8 8"))
    write("ui/hud/hud_bar_fill.svg", svg(48, 16, rect(2, 2, 44, 12, WARM, rx=6) + rect(6, 3, 36, 3, "#ffd2a0", rx=1.5), trim="false", border="8 8 8 8"))
    icon("hud_coin", circle(24, 24, 15, "#a8621a") + circle(24, 24, 13, "#f7b526") + poly([(24, 17), (28, 24), (24, 31), (20, 24)], "#fff1b0"), "hud")
    icon("hud_distance", rect(15, 10, 3, 28, CREAM) + path("M18 11 L34 11 L30 17 L34 23 L18 23 Z", "#e8462a"), "hud")
    icon("hud_pause", rect(15, 13, 6, 22, CREAM, rx=2) + rect(27, 13, 6, 22, CREAM, rx=2), "hud", bg=INK)
    write("ui/hud/hud_timer_ring.svg", svg(48, 48, circle(24, 24, 19, "none", f' stroke="{INK}" stroke-width="6" opacity="0.8"')
                                          + circle(24, 24, 19, "none", f' stroke="{ACCENT}" stroke-width="3.5"'), trim="false"))
    hand = path("M20 40 L16 28 Q15 25 18 25 L20 30 L20 14 Q20 11 23 11 Q26 11 26 14 L26 24 Q30 22 32 25 Q36 24 37 28 L37 34 Q37 40 32 42 L24 42 Z", CREAM)
    hand += path("M20 14 Q20 11 23 11 Q26 11 26 14 L26 17 L20 17 Z", "#ffffff")
    write("ui/hud/hud_hand.svg", svg(48, 48, circle(23, 12, 9, "none", f' stroke="{CREAM}" stroke-width="2" opacity="0.6"') + hand, trim="false", pivot="23 11"))
    icon("hud_combo", poly(star(24, 25, 17, 7.5), WARM) + poly(star(24, 25, 9, 4), "#ffd24a"), "hud")
    hud_run()


def hud_run():
    """The run HUD's clock, counters, creature icon, wingsuit meter, slow-down button and radio pulse."""
    ticks = "".join(rect(31, 5, 2, 7 if a % 90 == 0 else 4, CREAM, rx=1, extra=f' transform="rotate({a} 32 32)" opacity="0.85"') for a in range(0, 360, 30))
    face = circle(32, 33, 29, shade(INK, -0.4), ' opacity="0.6"') + circle(32, 32, 29, INK, ' opacity="0.88"')
    face += circle(32, 32, 25.5, "none", f' stroke="{WARM}" stroke-width="2" opacity="0.7"') + ticks
    write("ui/hud/hud_clock_face.svg", svg(64, 64, face + circle(32, 32, 3.5, WARM), trim="false"))
    # Hands point up from their pivot at the bottom centre; the HUD turns them about it.
    write("ui/hud/hud_clock_hour.svg", svg(8, 22, rect(1, 1, 6, 21, CREAM, rx=3), trim="false", pivot="4 21"))
    write("ui/hud/hud_clock_minute.svg", svg(6, 28, rect(1, 1, 4, 27, "#ffd2a0", rx=2), trim="false", pivot="3 27"))
    wool = "#f4ead8"
    llama = ellipse(26, 30, 11, 13, wool) + rect(19, 12, 14, 22, wool, rx=7)
    llama += ellipse(20, 11, 3, 6, wool, ' transform="rotate(-15 20 11)"') + ellipse(32, 11, 3, 6, wool, ' transform="rotate(15 32 11)"')
    llama += ellipse(26, 35, 7, 5, "#e2cfb0") + circle(22, 24, 2, INK) + circle(30, 24, 2, INK) + ellipse(26, 36, 2.5, 1.5, INK)
    icon("hud_llama", llama, "hud", bg=INK)
    eyes = path("M10 27 Q24 8 38 27 Q24 40 10 27 Z", "#2a1a22") + ellipse(18, 25, 4.5, 3, "#ff5a2e") + ellipse(30, 25, 4.5, 3, "#ff5a2e")
    eyes += circle(18, 25, 1.6, "#fff1b0") + circle(30, 25, 1.6, "#fff1b0") + poly([(14, 15), (18, 8), (20, 16)], "#2a1a22") + poly([(34, 15), (30, 8), (28, 16)], "#2a1a22")
    icon("hud_creature", eyes, "hud", bg="#c8402e")
    wing = path("M6 16 Q18 2 30 10 Q22 12 20 18 Z", CREAM) + path("M6 16 Q16 12 20 18 L8 20 Z", "#ffd2a0")
    frame = rect(0, 0, 128, 24, INK, rx=12, extra=' opacity="0.85"') + group(wing, "translate(2 0) scale(0.9)")
    write("ui/hud/hud_wingsuit.svg", svg(128, 24, frame, trim="false"))
    write("ui/hud/hud_wingsuit_fill.svg", svg(96, 14, rect(0, 0, 96, 14, ACCENT, rx=7) + rect(4, 2, 88, 3, "#b8f0e8", rx=1.5), trim="false"))
    glass = poly([(16, 12), (32, 12), (24, 24)], CREAM) + poly([(16, 36), (32, 36), (24, 24)], CREAM)
    glass += rect(14, 9, 20, 3, WARM, rx=1.5) + rect(14, 36, 20, 3, WARM, rx=1.5) + poly([(20, 33), (28, 33), (24, 28)], "#ffd24a")
    icon("hud_slowdown", glass, "hud", bg=INK)
    pulse = circle(32, 32, 28, "none", f' stroke="{WARM}" stroke-width="4" opacity="0.9"') + circle(32, 32, 19, "none", f' stroke="{WARM}" stroke-width="3" opacity="0.6"')
    pulse += circle(32, 32, 10, "none", f' stroke="{WARM}" stroke-width="2" opacity="0.4"')
    write("ui/hud/hud_radio_pulse.svg", svg(64, 64, pulse, trim="false"))


def lettering(text, x0, base, cap, colour, width, spacing=None):
    """Text set in the display font's strokes at cap height `cap`, from x0 on the baseline; returns (body, advance).
    Letters are spaced for a stroke of `spacing` (default `width`), so thinner layers line up with the ink."""
    import font
    k = cap / 10.0
    room = width if spacing is None else spacing
    body, x = "", x0 + room / 2
    for ch in text:
        if ch == " ":
            x += 3.2 * k
            continue
        w, strokes = font.G[ch]
        for st in strokes:
            body += line([(x + px * k, base - (10 - py) * k) for px, py in st], colour, width)
        x += w * k + 1.4 * k + room
    return body, x - x0 - 1.4 * k - room / 2


def logo(w=640, h=190):
    """The game's name over a low sun and one dune line: the title card of the intro and the demo."""
    cap, stroke = 78, 18
    _, adv = lettering("SANDRIFT", 0, 0, cap, INK, stroke)
    x0 = (w - adv) / 2
    base = 128
    sun = circle(w / 2, 112, 88, "url(#sun)")
    dune = path(f"M24 {h - 30} Q{fmt(w * 0.3)} {h - 66} {fmt(w * 0.55)} {h - 40} T{w - 24} {h - 36}", "none",
                f' stroke="{WARM}" stroke-width="9" stroke-linecap="round" opacity="0.85"')
    # A cream rim keeps the dark letters readable on the night sky as well as the peach day.
    rim, _ = lettering("SANDRIFT", x0 + 1.5, base + 2.5, cap, "#fff3dc", stroke + 11, spacing=stroke)
    shadow, _ = lettering("SANDRIFT", x0 + 3, base + 5, cap, shade("#5c331f", -0.45), stroke)
    ink, _ = lettering("SANDRIFT", x0, base, cap, "#5c331f", stroke)
    shine, _ = lettering("SANDRIFT", x0, base - 2, cap, "#94603c", 6, spacing=stroke)
    defs = rgrad("sun", "#ffd98a", "#ffb060", 0.95, 0)
    return svg(w, h, sun + dune + rim + shadow + ink + shine, defs, trim="false")


def intro_art(previews):
    write("ui/intro/logo.svg", logo())
    # The kiosk banner: the dawn sky over the dunes, drawn for 16:9 and stretched to other shapes.
    W, H = 1280, 720
    sky = rect(0, 0, W, H, "url(#sky)")
    far = path(f"M0 {H * 0.7} Q{W * 0.2} {H * 0.6} {W * 0.42} {H * 0.68} T{W * 0.8} {H * 0.64} T{W} {H * 0.66} L{W} {H} L0 {H} Z", "#e6a676")
    near = path(f"M0 {H * 0.82} Q{W * 0.3} {H * 0.72} {W * 0.6} {H * 0.8} T{W} {H * 0.78} L{W} {H} L0 {H} Z", "#d18e55")
    ground = path(f"M0 {H * 0.92} Q{W * 0.5} {H * 0.86} {W} {H * 0.93} L{W} {H} L0 {H} Z", "#e8b978")
    defs = vgrad("sky", "#f3a57e", "#fde3c2")
    write("ui/intro/demo_banner.svg", svg(W, H, sky + far + near + ground, defs, trim="false"))
    # The ribbon: a folded band with the word DEMO, for the banner's foot.
    rw, rh = 360, 96
    band = poly([(30, 14), (rw - 30, 14), (rw - 30, rh - 14), (30, rh - 14)], WARM)
    tails = (poly([(0, 26), (44, 26), (44, rh - 2), (0, rh - 2), (16, (26 + rh - 2) / 2)], shade(WARM, -0.25))
             + poly([(rw, 26), (rw - 44, 26), (rw - 44, rh - 2), (rw, rh - 2), (rw - 16, (26 + rh - 2) / 2)], shade(WARM, -0.25)))
    folds = poly([(30, rh - 14), (44, rh - 2), (44, rh - 14)], shade(WARM, -0.5)) + poly([(rw - 30, rh - 14), (rw - 44, rh - 2), (rw - 44, rh - 14)], shade(WARM, -0.5))
    _, adv = lettering("DEMO", 0, 0, 42, CREAM, 10)
    word, _ = lettering("DEMO", (rw - adv) / 2, 69, 42, CREAM, 10)
    write("ui/intro/demo_ribbon.svg", svg(rw, rh, tails + folds + band + word, trim="false"))


def biome_art():
    """The biome cards' pictures (each biome's sky, ground and landmark at card size) and the compass
    of the title's biome button, in their own small atlas."""
    W, H = 200, 120
    def card(name, sky_top, sky_low, far, near, ground, extra=""):
        defs = vgrad(f"{name}_sky", sky_top, sky_low)
        clip = f'<clipPath id="{name}_clip"><rect x="0" y="0" width="{W}" height="{H}" rx="14"/></clipPath>'
        body = (f'<g clip-path="url(#{name}_clip)">' + rect(0, 0, W, H, f"url(#{name}_sky)") + far + near + extra
                + path(f"M0 {H * 0.8} Q{W * 0.35} {H * 0.68} {W * 0.62} {H * 0.78} T{W} {H * 0.74} L{W} {H} L0 {H} Z", ground) + "</g>")
        write(f"ui/biomes/biome_{name}.svg", svg(W, H, body, defs + clip, trim="false"))
    card("dunes", "#f3a57e", "#fde3c2",
         path(f"M0 70 Q50 48 100 64 T200 58 L200 120 L0 120 Z", "#e6a676"),
         path(f"M0 86 Q60 66 120 82 T200 78 L200 120 L0 120 Z", "#d18e55"),
         "#e8b978", circle(150, 34, 14, "#fff1c8", ' opacity="0.9"'))
    card("canyons", "#c9899c", "#f7c9a0",
         path("M0 120 L0 52 L30 52 L34 60 L70 60 L74 40 L110 40 L114 62 L200 62 L200 120 Z", "#bd7866"),
         path("M0 120 L0 78 L60 78 L64 70 L120 70 L126 84 L200 84 L200 120 Z", "#8c3d30"),
         "#b8583a", circle(160, 30, 12, "#ffe2c0", ' opacity="0.85"'))
    ruins = (rect(40, 46, 14, 40, "#9fb0a6") + rect(36, 40, 22, 8, "#3ab0a8", rx=3)
             + rect(120, 34, 18, 52, "#9fb0a6") + poly([(116, 34), (129, 18), (142, 34)], "#3ab0a8")
             + rect(150, 54, 12, 32, "#9fb0a6") + rect(147, 49, 18, 7, "#3ab0a8", rx=3))
    card("temple", "#93c3cc", "#eaf0de",
         path("M0 74 Q60 60 110 72 T200 66 L200 120 L0 120 Z", "#9fb0a6"), ruins,
         "#a9ae98")
    # The compass: a cream rose on the ink disc, its north point warm.
    body = (circle(24, 24, 22, INK) + circle(24, 24, 15, "none", f' stroke="{CREAM}" stroke-width="3"')
            + poly([(24, 8), (28.5, 24), (19.5, 24)], WARM) + poly([(24, 40), (28.5, 24), (19.5, 24)], CREAM)
            + circle(24, 24, 2.6, INK))
    write("ui/biomes/biome_compass.svg", svg(48, 48, body, trim="false"))


def game_complete():
    """The picture shared when every goal is done: the title over a dusk sky, a gold medal with a
    star, and the six riders' happy faces along the dunes. A packaged picture of its own (not in an
    atlas), drawn once at 1024 x 512."""
    W, H = 1024, 512
    defs = vgrad("gc_sky", "#c9899c", "#fde3c2") + rgrad("gc_glow", "#fff3c4", "#ffd98a", 0.9, 0) + vgrad("gc_gold", "#ffd45a", "#e08a14")
    body = rect(0, 0, W, H, "url(#gc_sky)") + circle(W / 2, 250, 230, "url(#gc_glow)")
    body += path(f"M0 {H * 0.74} Q{W * 0.22} {H * 0.62} {W * 0.46} {H * 0.71} T{W * 0.84} {H * 0.66} T{W} {H * 0.69} L{W} {H} L0 {H} Z", "#e6a676")
    body += path(f"M0 {H * 0.84} Q{W * 0.3} {H * 0.75} {W * 0.62} {H * 0.83} T{W} {H * 0.8} L{W} {H} L0 {H} Z", "#d18e55")
    body += path(f"M0 {H * 0.93} Q{W * 0.5} {H * 0.87} {W} {H * 0.94} L{W} {H} L0 {H} Z", "#e8b978")
    # The title, as the intro draws it.
    d_logo, logo_body = inner(logo())
    defs += d_logo
    body += group(logo_body, f"translate({fmt(W / 2 - 320 * 0.9)} 4) scale(0.9)")
    # The medal: two ribbon tails, a rim, a gold face and a cream star.
    mx, my, r = W / 2, 262, 74
    body += poly([(mx - 44, my - 40), (mx - 8, my - 40), (mx - 30, my + 110), (mx - 46, my + 92), (mx - 66, my + 102)], "#2fb8ac")
    body += poly([(mx + 44, my - 40), (mx + 8, my - 40), (mx + 30, my + 110), (mx + 46, my + 92), (mx + 66, my + 102)], "#1e7a72")
    body += circle(mx, my + 6, r + 8, shade("#a8621a", -0.2)) + circle(mx, my, r + 8, "#a8621a") + circle(mx, my, r, "url(#gc_gold)")
    star = [(mx + (r * 0.72 if i % 2 == 0 else r * 0.3) * math.sin(i * math.pi / 5),
             my - (r * 0.72 if i % 2 == 0 else r * 0.3) * math.cos(i * math.pi / 5)) for i in range(10)]
    body += poly([(x + 3, y + 4) for x, y in star], shade("#a8621a", -0.1)) + poly(star, "#fff3dc")
    body += circle(mx - r * 0.45, my - r * 0.5, r * 0.16, "#ffffff", ' opacity="0.45"')
    # The six riders, each in its scarf-coloured ring, along the near dune.
    names = list(characters.CHARACTERS.items())
    for i, (name, c) in enumerate(names):
        d1, head = inner(characters.head_svg(c, name, "Happy"))
        d2, hat = inner(characters.hat_svg(c))
        d3, helm = inner(characters.helmet_svg(c))
        # Every helmet names its gradient alike; one document needs one name each.
        d3, helm = d3.replace('id="hm"', f'id="hm{name}"'), helm.replace("url(#hm)", f"url(#hm{name})")
        hx, hy = characters.head_centre(c)
        cx = W / 2 + (i - (len(names) - 1) / 2) * 132 + (66 if i >= len(names) / 2 else -66)
        cy = 420 - (18 if i in (2, 3) else 0)
        clip = f"gc_clip_{name.lower()}"
        defs += d1 + d2 + d3 + f'<clipPath id="{clip}"><circle cx="{fmt(cx)}" cy="{fmt(cy)}" r="44"/></clipPath>'
        fig = group(head + helm + hat, f"translate({fmt(cx)} {fmt(cy + 12)}) scale(2.35) translate({fmt(-hx)} {fmt(-hy)})")
        body += circle(cx, cy + 4, 50, shade(c["scarf"], -0.35)) + circle(cx, cy, 50, c["scarf"]) + circle(cx, cy, 44, "#fbe6c4")
        body += f'<g clip-path="url(#{clip})">{fig}</g>'
    write("ui/complete/tekocomplete.svg", svg(W, H, body, defs, trim="false"))


def generate(previews):
    panel("panel", "#fbf1de", "#c9a774")
    panel("panel_dark", "#4a3440", "#2a1a22")
    write("ui/menu/button.svg", svg(96, 48, rect(1, 4, 94, 43, "#1e7a72", rx=16) + rect(1, 1, 94, 42, ACCENT, rx=16)
                                    + rect(10, 5, 76, 4, "#ffffff", rx=2, extra=' opacity="0.3"'), trim="false", border="20 20 20 20"))
    write("ui/menu/button_warm.svg", svg(96, 48, rect(1, 4, 94, 43, "#b85a10", rx=16) + rect(1, 1, 94, 42, WARM, rx=16)
                                         + rect(10, 5, 76, 4, "#ffffff", rx=2, extra=' opacity="0.3"'), trim="false", border="20 20 20 20"))
    icons()
    more_icons()
    portraits()
    hud()
    intro_art(previews)
    biome_art()
    game_complete()
