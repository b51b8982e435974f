"""The chasing creature's template and animation graph, from the Wildlife atlas's chaser rig parts.

Writes assets/templates/wildlife/Lemur.json (the parts as batched sprite instances on the Wildlife
sheet, each at its joint: the parts share one drawing frame whose pivots are their joints) and
assets/animation/Lemur.json (one state per creature state, the run in three paces by "Speed").
Rerun after the atlas is rebuilt (the parts' frames are read from it) or after changing a clip.

    python3 tools/artgen/creature_rig.py
"""
import json
import os

from rider_rigs import load_jsonc, r

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
ATLAS = os.path.join(ASSETS, "AssetPackages", "HD", "Textures", "WildlifeHD.json")
SHEET, FLAG_SHEET = 4, 8
# Drawing units a metre, and the point of the frame (units, y down) that sits at the creature's feet.
UNITS, ORIGIN = 50.0, (82.0, 100.0)
# The drawn beast is taller than the creature's box; the rig is scaled into it.
RIG_SCALE = 0.75
BACK_TINT = "#B8ACB2"
HEADER = "// Written by tools/artgen/creature_rig.py from the Wildlife atlas; edit the generator.\n"


def at(u, v):
    """A frame point in metres from the feet."""
    return ((u - ORIGIN[0]) / UNITS, (ORIGIN[1] - v) / UNITS)


def rel(a, b):
    pa, pb = at(*a), at(*b)
    return [r(pa[0] - pb[0]), r(pa[1] - pb[1]), 0]


HIP, SHOULDER, NECK, EYE = (62, 62), (100, 58), (108, 48), (121, 38)
KNEE, ELBOW, HAND, TAIL, FLAG = (56, 80), (104, 74), (112, 90), (54, 57), (70, 47)


def sprite(atlas, name, tint=None, sheet=SHEET):
    e = atlas[name]
    w, h = e["rect"][2] / e["pixelsPerUnit"], e["rect"][3] / e["pixelsPerUnit"]
    px, py = e["pivot"]
    c = {"type": "Sandrift.Rendering.SpriteInstance", "sheetNumber": sheet, "planeSize": [r(w), r(h)],
         "offset": [r((0.5 - px) * w), r((0.5 - py) * h), 0], "frameGrid": [1, 1],
         "UvDimensions": e["uvDimensions"], "lowerLeftUV": e["lowerLeftUV"], "currentFrame": 0,
         "autoTransformUpdate": True, "autoInit": True}
    if tint:
        c["colorTint"] = tint
    return c


def node(name, position, components=(), children=(), active=True):
    o = {"name": name, "position": position}
    if components:
        o["components"] = list(components)
    if children:
        o["children"] = list(children)
    if not active:
        o["active"] = False
    return o


def ref(path, component):
    return {"$ref": path, "component": component}


def joint(lo=-60, hi=60):
    return {"type": "Sandrift.Wildlife.Joint", "minAngle": lo, "maxAngle": hi, "axis": [0, 0, 1]}


PIVOT = "Creature/Rig/Pivot"


def arm(atlas, side, tint):
    base = f"{PIVOT}/Arm{side}"
    return node(f"Arm{side}", rel(SHOULDER, ORIGIN), [
        sprite(atlas, "chaser_arm_upper", tint), joint(),
        {"type": "Sandrift.Wildlife.IK", "target": ref(f"{PIVOT}/HandSwing{side}/HandTarget{side}", "Transform"),
         "joints": [ref(base, "Sandrift.Wildlife.Joint"), ref(base + "/Elbow", "Sandrift.Wildlife.Joint"),
                    ref(base + "/Elbow/Hand", "Sandrift.Wildlife.Joint")],
         "learningRate": 400, "samplingDistance": 1, "distanceThreshold": 0.03}],
        [node("Elbow", rel(ELBOW, SHOULDER), [sprite(atlas, "chaser_arm_lower", tint), joint()],
              [node("Hand", rel(HAND, ELBOW), [joint(0, 0)])])])


def leg(atlas, side, tint):
    return node(f"Leg{side}", rel(HIP, ORIGIN), [sprite(atlas, "chaser_leg_upper", tint)],
                [node("Knee", rel(KNEE, HIP), [sprite(atlas, "chaser_leg_lower", tint)])])


def hand_swing(side):
    rest = rel(HAND, ORIGIN)
    return node(f"HandSwing{side}", [0, 0, 0], children=[node(f"HandTarget{side}", rest)])


def template(atlas):
    body = node("Body", rel(HIP, ORIGIN), [sprite(atlas, "chaser_body")], [
        node("Tail", rel(TAIL, HIP), [
            {"type": "Sandrift.Engine.Rendering.LineRenderer", "materialAsset": {"$asset": "materials/CreatureTail"},
             "sortingOrder": 2, "startWidth": 1, "endWidth": 0.45, "widthMultiplier": 0.16,
             "startColor": "#4A2E3A", "endColor": "#6A4654"},
            {"type": "Sandrift.Wildlife.AnimalTail", "lineRenderer": ref("Creature/Rig/Pivot/Body/Tail", "Sandrift.Engine.Rendering.LineRenderer"),
             "widthMultiplier": 0.16, "length": 1.6, "resolution": 12,
             "curveDirection": {"keys": [{"time": 0, "value": 0}, {"time": 0.5, "value": -40}, {"time": 1, "value": -150}]},
             "startDirection": [-1, 0, 0], "curlScale": 1, "tailSoftness": 0.45}]),
        node("Flag", rel(FLAG, HIP), [
            sprite({"creature_flag": FLAG_ENTRY}, "creature_flag", sheet=FLAG_SHEET),
            {"type": "Sandrift.Wildlife.DelayedAttachment", "delayRotation": True, "rotationTarget": "Parent",
             "rotationSpeed": 6, "limitRotationAngle": True, "rotationAngleLimit": {"min": 335, "max": 25}}]),
        node("Head", rel(NECK, HIP), [sprite(atlas, "chaser_head")], [
            node("Eye", rel(EYE, NECK), [sprite(atlas, "chaser_eye")]),
            # Its quad is taken when it first shows, maybe from a slot freed low in the sheet: to the front.
            node("Eyelid", rel(EYE, NECK), [dict(sprite(atlas, "chaser_eyelid"), sendToFront=True)], active=False)]),
    ])
    pivot = node("Pivot", [0, 0, 0], children=[
        leg(atlas, "Back", BACK_TINT), arm(atlas, "Back", BACK_TINT),
        leg(atlas, "Front", None), body, arm(atlas, "Front", None),
        hand_swing("Back"), hand_swing("Front")])
    rig = {"name": "Rig", "position": [0, -0.5, 0], "scale": [RIG_SCALE, RIG_SCALE, 1], "children": [pivot]}

    eye = {"colorKeys": [{"color": "#FFB52E", "time": 0}, {"color": "#FFB52E", "time": 0.22},
                         {"color": "#FFF2A8", "time": 0.32}, {"color": "#FFF2A8", "time": 0.7},
                         {"color": "#FFB52E", "time": 0.8}, {"color": "#FFB52E", "time": 1}],
           "alphaKeys": [{"alpha": 1, "time": 0}, {"alpha": 1, "time": 1}]}
    creature = {"name": "Creature", "components": [
        {"type": "Sandrift.Engine.Animation.Animator", "graph": {"$asset": "animation/Lemur"}},
        {"type": "Sandrift.Wildlife.LemurMovement",
         "lemurState": ref("Creature", "Sandrift.Wildlife.LemurStateManager"),
         "lemurAnimation": ref("Creature", "Sandrift.Wildlife.LemurAnimation"),
         "thisSize": [1.6, 1.0], "stopSpeed": 4,
         "jumpSoftenCurve": {"keys": [{"time": 0, "value": 0, "inTangent": 0.7, "outTangent": 0.7},
                                      {"time": 1, "value": 0.7, "inTangent": 0.7, "outTangent": 0.7}]}},
        {"type": "Sandrift.Wildlife.LemurAnimation",
         "state": ref("Creature", "Sandrift.Wildlife.LemurStateManager"),
         "movement": ref("Creature", "Sandrift.Wildlife.LemurMovement"),
         "dynamicAnimationHelper": ref("Creature", "Sandrift.Wildlife.DynamicAnimationHelper"),
         "animator": ref("Creature", "Sandrift.Engine.Animation.Animator"),
         "jumpTrail": ref("Creature/Trail", "Sandrift.Engine.Rendering.TrailRenderer"),
         "lemurTail": ref("Creature/Rig/Pivot/Body/Tail", "Sandrift.Wildlife.AnimalTail"),
         "tailAlertCurlScale": 0.35, "tailAlertSoftness": 0.1, "tailAlertRotation": 45,
         "eyeSprite": ref("Creature/Rig/Pivot/Body/Head/Eye", "Sandrift.Rendering.SpriteInstance"),
         "eyeColour": eye,
         "attachmentScripts": [ref("Creature/Rig/Pivot/Body/Flag", "Sandrift.Wildlife.DelayedAttachment")],
         "lemurPivotTransform": ref(PIVOT, "Transform"),
         "coinPrefab": {"$asset": "templates/items/Coin"},
         "rightHandTarget": ref(f"{PIVOT}/HandSwingFront/HandTargetFront", "Transform"),
         "leftHandTarget": ref(f"{PIVOT}/HandSwingBack/HandTargetBack", "Transform"),
         "rightHandThrowStart": rel(HAND, ORIGIN), "leftHandThrowStart": rel(HAND, ORIGIN),
         "armThrowDistance": [0.35, 0.7, 0], "armThrowRotationRange": {"useRange": True, "min": 0, "range": 40},
         "rightHandThrowCurve": {"keys": [{"time": 0, "value": 0}, {"time": 0.6, "value": 1}, {"time": 1, "value": 0.4}]},
         "leftHandThrowCurve": {"keys": [{"time": 0, "value": 0}, {"time": 0.8, "value": 1}, {"time": 1, "value": 0.6}]},
         "armXOffsetCurve": {"keys": [{"time": 0, "value": 0}, {"time": 1, "value": 1}]},
         "armYOffsetCurve": {"keys": [{"time": 0, "value": 0}, {"time": 0.5, "value": 1}, {"time": 1, "value": 0.8}]}},
        {"type": "Sandrift.Wildlife.DynamicAnimationHelper", "blendTime": 0.5},
        {"type": "Sandrift.Wildlife.LemurStateManager",
         "lemurAnimation": ref("Creature", "Sandrift.Wildlife.LemurAnimation"),
         "lemurMovement": ref("Creature", "Sandrift.Wildlife.LemurMovement"),
         "popupUpdateInterval": 0.5, "collectableRadius": 1,
         "distancePopupSettings": {"message": "!", "interaction": "None", "anchorType": "AnchorToObject",
                                   "followObject": ref("Creature", "Sandrift.Engine.Transform"), "anchorEdge": "left",
                                   "offset": [0, 1.5, 0], "autoWidth": True, "width": 120, "objectMoves": True,
                                   "fadeWithDistance": False}},
        {"type": "Sandrift.Core.EventTrigger", "notifiers": [ref("Creature", "Sandrift.Wildlife.LemurStateManager")],
         "notifyOnEnter": True, "detectionType": "Circle", "radius": 12}],
        "children": [
            {"name": "Hitbox", "tag": "Elder", "components": [
                {"type": "Sandrift.Engine.Physics.BoxCollider2D", "isTrigger": True, "size": [1.6, 1.0], "offset": [0, 0]}]},
            {"name": "Trail", "components": [
                {"type": "Sandrift.Engine.Rendering.TrailRenderer", "materialAsset": {"$asset": "materials/CreatureTail"},
                 "sortingOrder": 1, "time": 0.25, "startWidth": 1.0, "endWidth": 0, "widthMultiplier": 0,
                 "startColor": "#F6E9D680", "endColor": "#F6E9D600", "minVertexDistance": 0.1}]},
            rig]}
    return {"name": "Lemur", "components": [
        {"type": "Sandrift.Course.ItemData", "initialPoolSize": 1, "remainVisibleOffscreen": True, "excludeSize": 4}],
        "children": [creature]}


# ---- animation ----

def key(t, v, step=False):
    k = {"time": r(t), "value": r(v)}
    if step:
        k["inTangent"] = 1e38
        k["outTangent"] = 1e38
    return k


def curve(path, prop, keys, step=False):
    return {"path": path, "property": prop, "curve": {"keys": [key(t, v, step) for t, v in keys]}}


def const(path, prop, v, length, step=False):
    return curve(path, prop, [(0, v), (length, v)], step)


P = "Rig/Pivot"
LIMBS = [f"{P}/LegFront", f"{P}/LegFront/Knee", f"{P}/LegBack", f"{P}/LegBack/Knee"]
ANIMATED = [(f"{P}", "localPosition.y"), (f"{P}", "localEulerAngles.z"), (f"{P}/Body", "localEulerAngles.z"),
            (f"{P}/Body/Head", "localEulerAngles.z"), (f"{P}/HandSwingFront", "localPosition.x"),
            (f"{P}/HandSwingFront", "localPosition.y"), (f"{P}/HandSwingBack", "localPosition.x"),
            (f"{P}/HandSwingBack", "localPosition.y")] + [(l, "localEulerAngles.z") for l in LIMBS]


def clip(name, length, tracks, hitbox, eyelid=False, events=()):
    """A clip; every clip sets every animated property (the unlisted ones held at rest) and both switches."""
    curves = []
    given = {(c["path"], c["property"]) for c in tracks}
    curves.extend(tracks)
    for path, prop in ANIMATED:
        if (path, prop) not in given:
            curves.append(const(path, prop, 0, length))
    curves.append(const("Hitbox", "active", 1 if hitbox else 0, length, True))
    curves.append(const(f"{P}/Body/Head/Eyelid", "active", 1 if eyelid else 0, length, True))
    c = {"name": name, "length": length, "curves": curves}
    if events:
        c["events"] = [{"time": r(t), "function": f, "floatParameter": r(v)} for t, f, v in events]
    return c


def run_clip():
    L = 0.5
    # The hind legs swing in turn; each plants as it reaches its forwardmost angle (+30, foot ahead).
    tracks = [
        curve(f"{P}/LegFront", "localEulerAngles.z", [(0, 30), (0.25, -30), (0.5, 30)]),
        curve(f"{P}/LegFront/Knee", "localEulerAngles.z", [(0, -5), (0.12, -5), (0.19, 45), (0.31, 20), (0.5, -5)]),
        curve(f"{P}/LegBack", "localEulerAngles.z", [(0, -30), (0.25, 30), (0.5, -30)]),
        curve(f"{P}/LegBack/Knee", "localEulerAngles.z", [(0, 20), (0.19, -5), (0.37, -5), (0.44, 45), (0.5, 20)]),
        curve(f"{P}", "localPosition.y", [(0, 0), (0.125, 0.07), (0.25, 0), (0.375, 0.07), (0.5, 0)]),
        curve(f"{P}/Body", "localEulerAngles.z", [(0, -3), (0.25, 3), (0.5, -3)]),
        curve(f"{P}/HandSwingFront", "localPosition.x", [(0, -0.22), (0.25, 0.22), (0.5, -0.22)]),
        curve(f"{P}/HandSwingFront", "localPosition.y", [(0, 0), (0.06, 0.12), (0.19, 0.1), (0.25, 0), (0.5, 0)]),
        curve(f"{P}/HandSwingBack", "localPosition.x", [(0, 0.22), (0.25, -0.22), (0.5, 0.22)]),
        curve(f"{P}/HandSwingBack", "localPosition.y", [(0, 0), (0.25, 0), (0.31, 0.12), (0.44, 0.1), (0.5, 0)]),
    ]
    return clip("Run", L, tracks, False, events=[(0, "FootfallEvent", 0), (0.25, "FootfallEvent", 0)])


def graph():
    sleep = clip("Sleep", 2.0, [
        curve(f"{P}", "localPosition.y", [(0, -0.42), (1, -0.4), (2, -0.42)]),
        const(f"{P}/LegFront", "localEulerAngles.z", 75, 2), const(f"{P}/LegFront/Knee", "localEulerAngles.z", -150, 2),
        const(f"{P}/LegBack", "localEulerAngles.z", 70, 2), const(f"{P}/LegBack/Knee", "localEulerAngles.z", -145, 2),
        curve(f"{P}/Body", "localEulerAngles.z", [(0, -4), (1, -2), (2, -4)]),
        const(f"{P}/Body/Head", "localEulerAngles.z", -28, 2),
        const(f"{P}/HandSwingFront", "localPosition.y", 0.3, 2), const(f"{P}/HandSwingBack", "localPosition.y", 0.3, 2),
        const(f"{P}/HandSwingFront", "localPosition.x", -0.3, 2), const(f"{P}/HandSwingBack", "localPosition.x", -0.35, 2),
    ], True, eyelid=True)
    alarmed = clip("Alarmed", 0.8, [
        curve(f"{P}", "localEulerAngles.z", [(0, 0), (0.25, 28), (0.8, 22)]),
        curve(f"{P}/Body/Head", "localEulerAngles.z", [(0, -20), (0.25, -18), (0.8, -14)]),
        curve(f"{P}/HandSwingFront", "localPosition.y", [(0, 0), (0.25, 0.35), (0.8, 0.3)]),
        curve(f"{P}/HandSwingBack", "localPosition.y", [(0, 0), (0.25, 0.3), (0.8, 0.25)]),
        curve(f"{P}/LegFront", "localEulerAngles.z", [(0, 0), (0.25, -10), (0.8, -8)]),
    ], True)
    jump = clip("Jump", 0.4, [
        const(f"{P}/LegFront", "localEulerAngles.z", -45, 0.4), const(f"{P}/LegFront/Knee", "localEulerAngles.z", 70, 0.4),
        const(f"{P}/LegBack", "localEulerAngles.z", -35, 0.4), const(f"{P}/LegBack/Knee", "localEulerAngles.z", 60, 0.4),
        const(f"{P}/HandSwingFront", "localPosition.x", 0.3, 0.4), const(f"{P}/HandSwingFront", "localPosition.y", 0.3, 0.4),
        const(f"{P}/HandSwingBack", "localPosition.x", 0.25, 0.4), const(f"{P}/HandSwingBack", "localPosition.y", 0.25, 0.4),
        const(f"{P}/Body/Head", "localEulerAngles.z", 8, 0.4),
    ], False)
    arm_events = [(0.05, "RemoveCoins", 0)] + [(0.05 * i, "UpdateArmPosition", i / 8) for i in range(9)]
    attach = clip("Attach", 0.6, [
        const(f"{P}/Body", "localEulerAngles.z", -18, 0.6),
        const(f"{P}/LegFront", "localEulerAngles.z", 40, 0.6), const(f"{P}/LegBack", "localEulerAngles.z", 30, 0.6),
    ], False, events=arm_events)
    hang = clip("Hang", 1.0, [
        curve(f"{P}/LegFront", "localEulerAngles.z", [(0, -12), (0.5, 12), (1, -12)]),
        curve(f"{P}/LegBack", "localEulerAngles.z", [(0, 10), (0.5, -10), (1, 10)]),
        const(f"{P}/HandSwingFront", "localPosition.y", 0.45, 1), const(f"{P}/HandSwingBack", "localPosition.y", 0.4, 1),
    ], False, events=[(0.5, "RemoveCoins", 0)])
    skid = clip("Skid", 0.3, [
        const(f"{P}", "localEulerAngles.z", 16, 0.3),
        const(f"{P}/LegFront", "localEulerAngles.z", 45, 0.3), const(f"{P}/LegBack", "localEulerAngles.z", 38, 0.3),
        const(f"{P}/HandSwingFront", "localPosition.x", 0.25, 0.3), const(f"{P}/HandSwingBack", "localPosition.x", 0.2, 0.3),
        curve(f"{P}", "localPosition.y", [(0, 0), (0.15, 0.02), (0.3, 0)]),
    ], False)
    sit = clip("Sit", 2.0, [
        const(f"{P}", "localEulerAngles.z", 22, 2), const(f"{P}", "localPosition.y", -0.18, 2),
        const(f"{P}/LegFront", "localEulerAngles.z", 80, 2), const(f"{P}/LegFront/Knee", "localEulerAngles.z", -130, 2),
        const(f"{P}/LegBack", "localEulerAngles.z", 75, 2), const(f"{P}/LegBack/Knee", "localEulerAngles.z", -125, 2),
        curve(f"{P}/Body/Head", "localEulerAngles.z", [(0, -22), (1, -16), (2, -22)]),
    ], False)
    clips = [sleep, alarmed, run_clip(), jump, attach, hang, skid, sit]

    states = [{"name": "Sleep", "clip": "Sleep", "loop": True}, {"name": "Alarmed", "clip": "Alarmed", "loop": False},
              {"name": "Trot", "clip": "Run", "speed": 0.8, "loop": True}, {"name": "Run", "clip": "Run", "speed": 1.1, "loop": True},
              {"name": "Sprint", "clip": "Run", "speed": 1.45, "loop": True}, {"name": "Jump", "clip": "Jump", "loop": True},
              {"name": "Attach", "clip": "Attach", "loop": False}, {"name": "Hang", "clip": "Hang", "loop": True},
              {"name": "Skid", "clip": "Skid", "loop": True}, {"name": "Sit", "clip": "Sit", "loop": True}]
    by_trigger = [("Sleeping", "Sleep", 0.2), ("Alarmed", "Alarmed", 0.1), ("Chasing", "Run", 0.15), ("Jumping", "Jump", 0.1),
                  ("Attached", "Attach", 0.08), ("Hanging", "Hang", 0.15), ("Stopping", "Skid", 0.15), ("Stopped", "Sit", 0.3)]
    transitions = [{"from": "Any State", "to": to, "duration": d, "conditions": [{"parameter": t, "mode": "If"}]}
                   for t, to, d in by_trigger]
    # "Speed" is the run speed times 0.06: a trot below about 21 m/s, a sprint above 30.
    for a, b, mode, th in [("Trot", "Run", "Greater", 1.3), ("Run", "Trot", "Less", 1.25),
                           ("Run", "Sprint", "Greater", 1.8), ("Sprint", "Run", "Less", 1.75)]:
        transitions.append({"from": a, "to": b, "duration": 0.2, "conditions": [{"parameter": "Speed", "mode": mode, "threshold": th}]})
    params = [{"name": t, "type": "Trigger"} for t, _, _ in by_trigger]
    params += [{"name": "Speed", "type": "Float", "defaultValue": 1.5}, {"name": "isDynamic", "type": "Bool", "defaultValue": 0}]
    return {"parameters": params, "layers": [{"name": "Base Layer", "weight": 1, "defaultState": "Sleep",
                                               "states": states, "transitions": transitions}], "clips": clips}


FLAG_ENTRY = None


def main():
    global FLAG_ENTRY
    atlas = {e["name"]: e for e in load_jsonc(ATLAS)["sprites"]}
    flag = load_jsonc(os.path.join(ASSETS, "AssetPackages", "HD", "Textures", "CreatureFlagHD.json"))["sprites"][0]
    # The flag is drawn a little smaller than its source so it rides the back like a pennant.
    FLAG_ENTRY = dict(flag, pixelsPerUnit=flag["pixelsPerUnit"] * 1.35)
    out = os.path.join(ASSETS, "templates", "wildlife", "Lemur.json")
    with open(out, "w", encoding="utf-8") as f:
        f.write("// The chasing creature, placed asleep on a crest by its sequence's pattern. The root stays out\n"
                "// when left of the view: a chasing creature runs there, and it hands itself back to the pool.\n")
        f.write(HEADER)
        json.dump(template(atlas), f, indent=1)
        f.write("\n")
    with open(os.path.join(ASSETS, "animation", "Lemur.json"), "w", encoding="utf-8") as f:
        f.write(HEADER)
        json.dump(graph(), f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
