#!/usr/bin/env python3
"""Writes assets/templates/ui/screens/PhotoModeScreen.json, the photo-mode screen.

Framing controls (title, back to the pause menu or home in zen, the slide button whose knob takes a
photo at the top and resumes the ride at the bottom), the share panel with the photo and its share,
save and close buttons, and the white flash. Plain Python 3: run it after editing.
"""
import json, os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "templates", "ui", "screens", "PhotoModeScreen.json")
UI = "Sandrift.Engine.UI."
STATE = {"$asset": "menus/StateActions"}
PHOTO = {"$ref": ".", "component": "Sandrift.UI.GuiPhotoMode"}


def ref(p, c=None):
    r = {"$ref": p}
    if c:
        r["component"] = c
    return r


def node(name, pos=(0, 0), comps=None, children=None, active=None):
    n = {"name": name, "layer": "UI", "position": [pos[0], pos[1], 0]}
    if active is not None:
        n["active"] = active
    n["components"] = comps or []
    if children:
        n["children"] = children
    return n


def spr(name, w, h, depth, color=None, sliced=False, **extra):
    c = {"$type": UI + "UISprite", "spriteName": name, "width": w, "height": h, "pivot": "Center", "depth": depth}
    if sliced:
        c["type"] = "Sliced"
    if color:
        c["color"] = color
    c.update(extra)
    return c


def anchor(rel, ab):
    return {"target": ref("."), "relative": rel, "absolute": ab}


def icon_button(name, pos, icon, calls, extra=None, size=84, anchors=None, sprite="button", active=None):
    back = spr(sprite, size, size - 12, 30, sliced=True)
    if anchors:
        back.update(anchors)
    comps = [back, {"type": UI + "UIBoxCollider", "size": [size, size - 12]},
             {"type": UI + "UIButton", "onClick": {"calls": calls}},
             {"type": UI + "UIButtonScale", "hover": [1.06, 1.06, 1], "pressed": [0.95, 0.95, 1]}]
    comps += extra or []
    return node(name, pos, comps, [node("Icon", (0, 0), [spr(icon, 44, 44, 31)])], active=active)


TOP_LEFT = {"leftAnchor": anchor(0, 62), "topAnchor": anchor(1, -56)}
back_to_menu = icon_button("Menu", (0, 0), "icon_arrow_left",
                           [{"target": STATE, "methodName": "ChangeState", "argument": "String", "stringArgument": "Pause"}],
                           anchors=TOP_LEFT)
home = icon_button("Home", (0, 0), "icon_home", [], extra=[{"type": "Sandrift.UI.GuiHomeButton", "requiredState": "PhotoMode"}],
                   anchors=TOP_LEFT, active=False)

title = node("Title", (0, 0), [spr("panel_dark", 300, 64, 12, "#FFFFFFB3", sliced=True, topAnchor=anchor(1, -56))], [
    node("Label", (0, 0), [{"type": UI + "UILabel", "fontSize": 36, "color": "#FFF3DC", "pivot": "Center", "depth": 13},
                           {"type": UI + "UILocalize", "key": "screen_photo_mode"}])])

# The slide button: a track with the knob; beside the top end the camera, beside the bottom the ride.
# Each end's icon comes lit and dimmed, cross-faded as the knob settles there.
TRACK, KNOB = 240, 76
travel = TRACK - KNOB
slide_path = "Camera Controls/Slide"
def end_icon(name, icon, y, lit, press=None):
    # Dimmed by colour, not opacity: the cross-fade owns the opacity.
    comps = [spr(icon, 56, 56, 16, None if lit else "#8E8288")]
    if press:
        # The icon reads as a button, so a press on it runs its end's action as a tap on the knob there would.
        comps += [{"type": UI + "UIBoxCollider", "size": [72, 72]},
                  {"type": UI + "UIButton", "onClick": {"calls": [{"target": ref(slide_path, "Sandrift.UI.GuiPhotoSlideButton"), "methodName": press}]}},
                  {"type": UI + "UIButtonScale", "hover": [1.06, 1.06, 1], "pressed": [0.95, 0.95, 1]}]
    return node(name, (-78, y), comps)
slide = node("Slide", (0, 0), [
    spr("sliding_track", KNOB, TRACK, 14, sliced=True, rightAnchor=anchor(1, -48)),
    {"type": UI + "UIBoxCollider", "size": [KNOB, TRACK]},
    {"type": UI + "UIButton", "onClick": {"calls": [{"target": ref(slide_path + "/Knob", "Sandrift.UI.GuiSlidingToggle"), "methodName": "OnBackgroundClicked"}]}},
    {"type": "Sandrift.UI.GuiPhotoSlideButton",
     "slidingToggle": ref(slide_path + "/Knob", "Sandrift.UI.GuiSlidingToggle"),
     "spriteFadeTime": 0.25, "easeType": "easeInOutQuad",
     "topEnabled": ref(slide_path + "/Camera Lit", UI + "UISprite"), "topDisabled": ref(slide_path + "/Camera Dim", UI + "UISprite"),
     "bottomEnabled": ref(slide_path + "/Ride Lit", UI + "UISprite"), "bottomDisabled": ref(slide_path + "/Ride Dim", UI + "UISprite"),
     "onTopClicked": {"calls": [{"target": PHOTO, "methodName": "TakePicture"}]},
     "onBottomClicked": {"calls": [{"target": STATE, "methodName": "ChangeState", "argument": "String", "stringArgument": "Gameplay"}]},
     "progress": 1},
], [
    end_icon("Camera Lit", "icon_camera", travel / 2, True, "TopClicked"), end_icon("Camera Dim", "icon_camera", travel / 2, False),
    end_icon("Ride Lit", "icon_play", -travel / 2, True, "BottomClicked"), end_icon("Ride Dim", "icon_play", -travel / 2, False),
    node("Knob", (0, -travel / 2), [
        spr("sliding_knob", KNOB, KNOB, 18),
        {"type": UI + "UIBoxCollider", "size": [KNOB, KNOB]},
        # A tap on the knob (the toolkit's click, which a drag never is) runs the action of its end.
        {"type": UI + "UIButton", "onClick": {"calls": [{"target": ref(slide_path, "Sandrift.UI.GuiPhotoSlideButton"), "methodName": "ButtonClicked"}]}},
        {"type": "Sandrift.UI.GuiSlidingToggle", "trackSize": travel, "restriction": "Vertical", "onAtStart": True,
         "useTempDragThreshold": True, "tempDragThreshold": 6},
    ]),
])
# The track is anchored to the right edge; the icons and the knob ride on it.
controls = node("Camera Controls", (0, 0), [{"type": UI + "UIPanel", "depth": 11}], [title, back_to_menu, home, slide])

# The share panel: the photo in a frame, and below it share, save and close.
BUTTON = 84
# The notice right of the buttons once a photo was shared or saved (outside the table, which measures its cells).
DONE = ref("Share Panel/Card/Done", UI + "UILabel")
done = node("Done", (180, -230), [{"type": UI + "UILabel", "fontSize": 26, "color": "#FFE9B800", "pivot": "Left", "alignment": "Left", "depth": 6}])
buttons = node("Buttons", (-(BUTTON + 24) * 3 / 2, -196), [{"type": UI + "UITable", "columns": 3, "padding": [12, 0]}], [
    icon_button("1 Share", (0, 0), "icon_share", [], extra=[{"type": "Sandrift.UI.GuiSocialShareButton", "action": "Share", "context": "Photo", "doneLabel": DONE}], sprite="button_warm"),
    icon_button("2 Save", (0, 0), "icon_save", [], extra=[{"type": "Sandrift.UI.GuiSocialShareButton", "action": "Save", "context": "Photo", "doneLabel": DONE}]),
    icon_button("3 Close", (0, 0), "icon_close", [{"target": PHOTO, "methodName": "DismissSocialPanel"}]),
])
card = node("Card", (0, 0), [], [
    node("Frame", (0, 20), [spr("panel_dark", 780, 560, 2, "#FFFFFFE6", sliced=True)]),
    node("Photo", (0, 50), [{"type": UI + "UITexture", "width": 720, "height": 405, "pivot": "Center", "depth": 3}]),
    buttons,
    done,
])
share_animations = [
    {"name": "Show", "obj": ref("Share Panel"), "animationDuration": 1, "animationComponents": [
        {"name": "Fade", "type": "Opacity", "easeType": "linear", "panels": [ref("Share Panel", UI + "UIPanel")], "opacity": {"min": 0, "max": 1}},
        {"name": "Rise", "type": "Position", "easeType": "easeOutCubic", "transforms": [ref("Share Panel/Card")],
         "position": {"min": [0, -80], "max": [0, 0]}}]},
    {"name": "Hide", "obj": ref("Share Panel"), "animationDuration": 1, "animationComponents": [
        {"name": "Fade", "type": "Opacity", "easeType": "linear", "panels": [ref("Share Panel", UI + "UIPanel")], "opacity": {"min": 0, "max": 1}},
        {"name": "Shrink", "type": "Scale", "easeType": "easeOutQuad", "transforms": [ref("Share Panel/Card")],
         "scale": {"min": [0.9, 0.9], "max": [1, 1]}}]},
]
share = node("Share Panel", (0, 0), [{"type": UI + "UIPanel", "depth": 20, "alpha": 0},
                                     {"type": "Sandrift.UI.GuiAnimateObject", "guiAnimations": share_animations}], [card], active=False)

flash = node("Flash", (0, 0), [{"type": UI + "UIPanel", "depth": 30, "alpha": 0}], [
    node("White", (0, 0), [spr("UIFlat", 1280, 720, 1, "#FFFFFF", sliced=True,
                               leftAnchor=anchor(0, 0), rightAnchor=anchor(1, 0), bottomAnchor=anchor(0, 0), topAnchor=anchor(1, 0))])])

screen = {"type": "Sandrift.UI.GuiScreen", "associatedState": "PhotoMode", "disableOnAwake": True, "screenDelay": 0,
          "screenTransition": {"name": "Show PhotoModeScreen", "useDefaultTransitionSpeed": True, "autoDisable": True,
                               "preventsGameStateChange": True,
                               "animationComponents": [{"name": "Fade", "type": "Opacity", "easeType": "linear",
                                                        "panels": [ref(".")], "opacity": {"min": 0, "max": 1}}]}}
photo = {"type": "Sandrift.UI.GuiPhotoMode",
         "camButtonPanel": ref("Camera Controls", UI + "UIPanel"),
         "shareAnimation": ref("Share Panel", "Sandrift.UI.GuiAnimateObject"),
         "photoSprite": ref("Share Panel/Card/Photo", UI + "UITexture"),
         "homeButton": ref("Camera Controls/Home"), "menuButton": ref("Camera Controls/Menu"),
         "cameraFlashPanel": ref("Flash", UI + "UIPanel"),
         # Full white at once, most of it gone in a fifth of a second, nothing left at 1 s.
         "cameraFlashBrightnessCurve": {"keys": [{"time": 0, "value": 1}, {"time": 0.2, "value": 0.35}, {"time": 1, "value": 0}]},
         "cameraFlashDuration": 1, "socialShowTime": 0.6, "socialHideTime": 0.4}
root = {"name": "PhotoModeScreen", "layer": "UI",
        "components": [{"type": UI + "UIPanel", "depth": 10, "alpha": 0}, screen, photo],
        "children": [controls, share, flash]}

hdr = ("// Generated by tools/menus/photo_screen.py: the photo-mode screen. Framing controls (title, back to the\n"
       "// pause menu or home in zen, the slide button: knob up takes a photo, down resumes the ride), the share\n"
       "// panel with the photo and its share, save and close buttons, and the white flash.\n")
with open(OUT, "w") as f:
    f.write(hdr + json.dumps(root, indent=1, ensure_ascii=False) + "\n")
print("wrote", os.path.normpath(OUT))
