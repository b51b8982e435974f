"""The six rider rigs and their one animation graph, from each character's rig.json.

Writes assets/templates/rider/rigs/{Id}.json (the parts as batched sprite instances on the rider's
sheet, placed at each body state's joints, the anchors, hat and poncho) and
assets/animation/RiderRig.json (the states by the character manager's parameters). Each part's
frame, size and pivot are read from the part sheet of the texture set in use at run time.

    python3 tools/artgen/rider_rigs.py
"""
import json
import os
import re

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
IDS = ["Teko", "Lirra", "Quarn", "Vesk", "Darnic", "Kivo"]
BODY_STATES = ["Boarding", "Crouch1", "Crouch2", "Crouch3", "Crouch4", "Jumping", "Flipping",
               "Grinding", "Falling", "Sitting", "Wingsuit", "Wallriding"]
HEAD_STATES = ["Normal", "Blink", "Happy", "Scared", "Wingsuit"]
ANCHORS = ["head", "neck", "back", "leftHand", "rightHand", "leftFoot", "rightFoot", "pickaxe", "helmet"]
ANCHOR_NAMES = {"head": "Head", "neck": "Neck", "back": "Back", "leftHand": "HandLeft", "rightHand": "HandRight",
                "leftFoot": "FootLeft", "rightFoot": "FootRight", "pickaxe": "Pickaxe", "helmet": "Helmet"}
# The board centre sits this far below the rider's centre.
RIG_Y = -0.91
# The scarf leaves the neck a little behind the figure, so the ribbon draws under it.
NECK_Z = 0.05
SHEET = 0
HEADER = "// Written by tools/artgen/rider_rigs.py from assets/art-src/characters/{id}/rig.json; edit the generator.\n"


def load_jsonc(path):
    text = open(path, encoding="utf-8").read()
    text = re.sub(r"/\*.*?\*/", "", text, flags=re.S)
    text = re.sub(r"^\s*//.*$", "", text, flags=re.M)
    return json.loads(text)


def r(v):
    return round(v, 4)


def part(name, sprite, at, active=True):
    o = {"name": name, "position": [r(at[0]), r(at[1]), 0], "components": [
        {"type": "Sandrift.Rendering.SpriteInstance", "sheetNumber": SHEET},
        {"type": "Sandrift.Rider.RiderPart", "partName": sprite},
    ]}
    if not active:
        o["active"] = False
    return o


def rig(cid, data):
    states = data["states"]
    crown = data.get("fromNeck", {}).get("crown", [0.04, 0.43])
    groups = []
    for group, prefix, joint in (("ArmBack", "arm_back_", "shoulder"), ("Legs", "legs_", "hip"),
                                 ("Body", "body_", "hip")):
        groups.append({"name": group, "children": [
            part(s, prefix + s.lower(), states[s][joint], s == "Sitting") for s in BODY_STATES]})
    wing_neck = states["Wingsuit"]["neck"]
    poncho = {"name": "Poncho", "active": False, "position": [r(wing_neck[0]), r(wing_neck[1]), 0], "components": [
        {"type": "Sandrift.Rendering.SpriteInstance", "sheetNumber": SHEET},
        {"type": "Sandrift.Rider.RiderPart", "partName": "wingsuit_poncho"}]}
    sit_neck = states["Sitting"]["neck"]
    head = {"name": "Head", "position": [r(sit_neck[0]), r(sit_neck[1]), 0], "children": [
        {"name": "Heads", "children": [part(h, "head_" + h.lower(), (0, 0), h == "Normal") for h in HEAD_STATES]},
        part("Hat", "hat", crown)]}
    front = {"name": "ArmFront", "children": [
        part(s, "arm_front_" + s.lower(), states[s]["shoulder"], s == "Sitting") for s in BODY_STATES]}
    sit = states["Sitting"]
    anchors = {"name": "Anchors", "children": [
        {"name": ANCHOR_NAMES[a], "position": [r(sit[a][0]), r(sit[a][1]), NECK_Z if a == "neck" else 0]} for a in ANCHORS]}
    joints = [{a: [r(states[s][a][0]), r(states[s][a][1]), NECK_Z if a == "neck" else 0] for a in ANCHORS}
              for s in BODY_STATES]
    ref = lambda path, comp: {"$ref": path, "component": comp}
    return {
        "name": cid,
        "position": [0, RIG_Y, 0],
        "components": [
            {"type": "Sandrift.Engine.Animation.Animator", "graph": {"$asset": "animation/RiderRig"}},
            {"type": "Sandrift.Rider.CharacterAnchors", **{a if a != "leftHand" else "leftHand": ref("Anchors/" + ANCHOR_NAMES[a], "Transform") for a in ANCHORS}},
            {"type": "Sandrift.Rider.RigPose", "states": joints,
             "stateGroups": [ref(g, "Transform") for g in ("ArmBack", "Legs", "Body", "ArmFront")],
             "headTrans": ref("Head", "Transform"), "heads": ref("Head/Heads", "Transform"),
             "anchors": ref("", "Sandrift.Rider.CharacterAnchors")},
            {"type": "Sandrift.Rider.Character",
             "characterStats": {"$asset": "characters/" + cid},
             "hatSprite": ref("Head/Hat", "Sandrift.Rendering.SpriteInstance"),
             "wingsuitInflate": ref("Poncho", "Transform"),
             # The rush of air while the suit is pulled up.
             "useAudioHook": True,
             "startEvent": "gameplay_player_wingsuit_wind_start",
             "stopEvent": "gameplay_player_wingsuit_wind_stop",
             "animator": ref("", "Sandrift.Engine.Animation.Animator"),
             "characterAnchors": ref("", "Sandrift.Rider.CharacterAnchors")},
            {"type": "Sandrift.Rider.ExitWingsuitBehaviour"},
        ],
        "children": [part("Board", "board", (0, 0))] + groups[:1] + groups[1:2] + groups[2:3] + [poncho, head, front, anchors],
    }


def const_curve(path, prop, value, length):
    return {"path": path, "property": prop, "curve": {"keys": [
        {"time": 0, "value": value, "inTangent": 1e38, "outTangent": 1e38},
        {"time": length, "value": value, "inTangent": 1e38, "outTangent": 1e38}]}}


def curve(path, prop, keys):
    return {"path": path, "property": prop, "curve": {"keys": [{"time": t, "value": v} for t, v in keys]}}


BOOLS = ["Jumping", "Flipping", "Wingsuit", "Grinding", "Falling", "Sitting", "Wallriding"]
# The states a bool leads to, in the order the manager's table gives them precedence.
BOOL_STATES = {"Sitting": "Sitting0", "Falling": "Falling", "Flipping": "Flipping", "Wingsuit": "Wingsuit",
               "Grinding": "Grinding", "Wallriding": "Wallriding", "Jumping": "Jumping"}
T1, T2, T3, T4 = 1 / 12, 2 / 12, 3 / 12, 4 / 12
STANCE = {"Crouch1": [("Greater", T4)], "Crouch2": [("Greater", T3), ("Less", T4)],
          "Crouch3": [("Greater", T2), ("Less", T3)], "Crouch4": [("Greater", T1), ("Less", T2)],
          "Boarding": [("Less", T1)]}


def conditions_for(state):
    for b, s in BOOL_STATES.items():
        if s == state:
            return [{"parameter": b, "mode": "If"}]
    c = [{"parameter": b, "mode": "IfNot"} for b in BOOLS]
    return c + [{"parameter": "Stance", "mode": m, "threshold": r(t)} for m, t in STANCE[state]]


def graph():
    targets = list(BOOL_STATES.values()) + list(STANCE.keys())
    states = [{"name": "Reset", "clip": "Reset", "loop": False}]
    for s in BODY_STATES:
        if s == "Sitting":
            states += [{"name": "Sitting%d" % k, "clip": "Sitting%d" % k, "loop": k == 0} for k in range(3)]
        else:
            states.append({"name": s, "clip": s, "loop": True})
    states.append({"name": "ExitWingsuit", "clip": "ExitWingsuit", "loop": False})
    transitions = []
    sources = ["Reset"] + [s["name"] for s in states if s["name"] not in ("Reset", "ExitWingsuit")]
    for src in sources:
        family = "Sitting0" if src.startswith("Sitting") else src
        for dst in targets:
            if dst == family:
                continue
            if src == "Wingsuit":
                continue
            transitions.append({"from": src, "to": dst, "conditions": conditions_for(dst)})
    # Leaving the wingsuit deflates the poncho first.
    transitions.append({"from": "Wingsuit", "to": "ExitWingsuit", "conditions": [{"parameter": "Wingsuit", "mode": "IfNot"}]})
    for dst in targets:
        if dst != "Wingsuit":
            transitions.append({"from": "ExitWingsuit", "to": dst, "hasExitTime": True, "exitTime": 1,
                                "conditions": conditions_for(dst)})
    transitions.append({"from": "ExitWingsuit", "to": "Wingsuit", "conditions": conditions_for("Wingsuit")})
    # The seated idles: the randomiser picks which plays next, each to its end.
    for a in range(3):
        for b in range(3):
            if a != b:
                transitions.append({"from": "Sitting%d" % a, "to": "Sitting%d" % b, "hasExitTime": True, "exitTime": 1,
                                    "conditions": [{"parameter": "Random", "mode": "Greater", "threshold": b - 0.5},
                                                   {"parameter": "Random", "mode": "Less", "threshold": b + 0.5}]})
    head_states = [{"name": "Head" + h, "clip": "Head" + h, "loop": True} for h in HEAD_STATES]
    head_transitions = []
    for a in range(len(HEAD_STATES)):
        for b in range(len(HEAD_STATES)):
            if a != b:
                head_transitions.append({"from": "Head" + HEAD_STATES[a], "to": "Head" + HEAD_STATES[b], "conditions": [
                    {"parameter": "Head", "mode": "Greater", "threshold": b - 0.5},
                    {"parameter": "Head", "mode": "Less", "threshold": b + 0.5}]})
    clips = [{"name": "Reset", "length": 0.05, "curves": [const_curve("", "RigPose.pose", 0, 0.05)]}]
    for i, s in enumerate(BODY_STATES):
        if s == "Sitting":
            clips.append({"name": "Sitting0", "length": 1, "curves": [const_curve("", "RigPose.pose", i, 1)]})
            # A breath: the seated rider rises a little and settles.
            clips.append({"name": "Sitting1", "length": 1.4, "curves": [const_curve("", "RigPose.pose", i, 1.4),
                          curve("", "localPosition.y", [(0, RIG_Y), (0.7, RIG_Y + 0.04), (1.4, RIG_Y)])]})
            # A rock back on the board's tail and forward again.
            clips.append({"name": "Sitting2", "length": 1.8, "curves": [const_curve("", "RigPose.pose", i, 1.8),
                          curve("", "localEulerAngles.z", [(0, 0), (0.6, 5), (1.2, -2), (1.8, 0)])]})
        elif s == "Wingsuit":
            clips.append({"name": s, "length": 0.3, "curves": [const_curve("", "RigPose.pose", i, 0.3),
                          const_curve("Poncho", "active", 1, 0.3),
                          curve("Poncho", "localScale.x", [(0, 0.2), (0.3, 1)]),
                          curve("Poncho", "localScale.y", [(0, 0.2), (0.3, 1)])]})
        else:
            clips.append({"name": s, "length": 1, "curves": [const_curve("", "RigPose.pose", i, 1)]})
    clips.append({"name": "ExitWingsuit", "length": 0.25, "curves": [const_curve("", "RigPose.pose", BODY_STATES.index("Wingsuit"), 0.25),
                  const_curve("Poncho", "active", 1, 0.25),
                  curve("Poncho", "localScale.x", [(0, 1), (0.25, 0)]),
                  curve("Poncho", "localScale.y", [(0, 1), (0.25, 0)])]})
    for i, h in enumerate(HEAD_STATES):
        clips.append({"name": "Head" + h, "length": 1, "curves": [const_curve("", "RigPose.head", i, 1)]})
    return {
        "parameters": [{"name": b, "type": "Bool", "defaultValue": 1 if b == "Sitting" else 0} for b in BOOLS]
        + [{"name": "WallrideJump", "type": "Bool", "defaultValue": 0},
           {"name": "ExitWingsuit", "type": "Bool", "defaultValue": 0},
           {"name": "Stance", "type": "Float", "defaultValue": 0},
           {"name": "Head", "type": "Float", "defaultValue": 0},
           {"name": "Random", "type": "Float", "defaultValue": 0}],
        "layers": [
            {"name": "Base Layer", "weight": 1, "defaultState": "Reset", "states": states, "transitions": transitions},
            {"name": "Heads", "weight": 1, "defaultState": "HeadNormal", "states": head_states, "transitions": head_transitions},
        ],
        "clips": clips,
    }


def main():
    out = os.path.join(ASSETS, "templates", "rider", "rigs")
    os.makedirs(out, exist_ok=True)
    for cid in IDS:
        data = load_jsonc(os.path.join(ASSETS, "art-src", "characters", cid.lower(), "rig.json"))
        with open(os.path.join(out, cid + ".json"), "w", encoding="utf-8") as f:
            f.write(HEADER.replace("{id}", cid.lower()))
            json.dump(rig(cid, data), f, indent=1)
            f.write("\n")
    with open(os.path.join(ASSETS, "animation", "RiderRig.json"), "w", encoding="utf-8") as f:
        f.write("// Written by tools/artgen/rider_rigs.py: one graph for the six rider rigs (same part paths).\n")
        json.dump(graph(), f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
