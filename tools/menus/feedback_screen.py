"""Writes assets/templates/ui/screens/FeedbackScreen.json: the testers' bug-report form.

The root stays switched on and carries the form's manager, so a feedback button can always reach
it; the form itself ("Form") is switched on and off by the manager's Open and Close. A card over a
dimmed screen holds one row a field: e-mail, summary, severity and frequency sliders, description,
steps to recreate and (in developer mode only) the assignee, then the send button; while a report
is sent, the rows give way to a progress line.

Run: python3 tools/menus/feedback_screen.py
"""
import json
import os

UI = "Sandrift.Engine.UI."
FB = "Sandrift.Services."
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "templates", "ui", "screens", "FeedbackScreen.json")
FORM = "Form/Card/"
EDIT = FORM + "Editing/"
MANAGER = {"$ref": ".", "component": FB + "FeedbackManager"}
CREAM, INK = "#FFF3DC", "#5A3A32"
LABEL_X, FIELD_X, FIELD_W = -330, 110, 440
TEXT_INSET = 14

# Designer data: the slider labels, one a position, and who a report can go to.
SEVERITY = ["Minor", "Major", "Critical", "Blocker"]
FREQUENCY = ["Once", "Sometimes", "Often", "Always"]
ASSIGNEES = ["Unassigned", "Ilse Varga", "Marek Olen", "Tomo Ashby"]


def ref(path, component=None):
    r = {"$ref": path}
    if component:
        r["component"] = component
    return r


def node(name, pos, comps, children=None, active=None):
    n = {"name": name, "layer": "UI", "position": [pos[0], pos[1], 0]}
    if active is not None:
        n["active"] = active
    n["components"] = comps
    n["children"] = children or []
    return n


def label(key, size, colour=CREAM, depth=44, pivot="Center", text=None, align=None):
    c = {"type": UI + "UILabel", "fontSize": size, "color": colour, "pivot": pivot, "depth": depth}
    if align:
        c["alignment"] = align
    if text is not None:
        c["mText"] = text
    out = [c]
    if key:
        out.append({"type": UI + "UILocalize", "key": key})
    return out


def sprite(name, w, h, depth, colour=None, kind="Sliced", pivot="Center"):
    c = {"$type": UI + "UISprite", "spriteName": name, "width": w, "height": h, "pivot": pivot, "depth": depth}
    if kind:
        c["type"] = kind
    if colour:
        c["color"] = colour
    return c


def call(method, target=MANAGER):
    return {"calls": [{"target": target, "methodName": method}]}


def row(name, y, key, field):
    """A row: its caption on the left, its control on the right."""
    return node(name, (0, y), [], [node("Caption", (LABEL_X, 0), label(key, 22, pivot="Left", align="Left")), field])


def text_input(name, path, limit=254):
    """A one-line field: its text is cut at the field's inner edges (the field slides a long value
    left while it is typed, so its end shows)."""
    inner = FIELD_W - 2 * TEXT_INSET
    return node(name, (FIELD_X, 0), [
        sprite("panel", FIELD_W, 46, 42),
        {"type": UI + "UIBoxCollider", "size": [FIELD_W, 46]},
        {"type": UI + "UIInput", "label": ref(path + "/Clip/Text", UI + "UILabel"), "characterLimit": limit}],
        [node("Clip", (0, 0), [{"type": UI + "UIPanel", "depth": 43, "clipping": "HardClip", "baseClipRegion": [0, 0, inner, 46]}],
              [node("Text", (-inner / 2, 0), label(None, 22, INK, depth=44, pivot="Left", align="Left", text=""))])])


def slider(name, path, values):
    """A stepped slider with a label per position; the track takes presses and drags."""
    track = path + "/Track"
    return node(name, (FIELD_X, 0), [
        {"type": FB + "FeedbackSlider", "slider": ref(track, UI + "UISlider"), "values": values,
         "displayText": ref(path + "/Value", UI + "UILabel")}], [
        node("Track", (-70, 0), [
            sprite("slider_track", 280, 22, 42),
            {"type": UI + "UIBoxCollider", "size": [300, 46]},
            {"type": UI + "UISlider", "numberOfSteps": len(values), "foregroundWidget": ref(track + "/Fill", UI + "UIWidget"),
             "thumb": ref(track + "/Knob", "Sandrift.Engine.Transform"),
             "onChange": call("Set", ref(path, FB + "FeedbackSlider"))}], [
            node("Fill", (0, 0), [dict(sprite("slider_fill", 280, 22, 43, kind="Filled"), fillDirection="Horizontal")]),
            node("Knob", (-140, 0), [sprite("slider_knob", 36, 36, 44, kind="Simple")])]),
        node("Value", (170, 0), label(None, 22, "#F4C56A", pivot="Right", align="Right", text=values[0]))])


def button(name, pos, key, onclick, w=220, h=60, sprite_name="button_warm", extra=None):
    comps = [sprite(sprite_name, w, h, 45), {"type": UI + "UIBoxCollider", "size": [w, h]},
             {"type": UI + "UIButton", "onClick": onclick},
             {"type": UI + "UIButtonScale", "hover": [1.05, 1.05, 1], "pressed": [0.95, 0.95, 1]}]
    return node(name, pos, comps + (extra or []), [node("Label", (0, 0), label(key, 26, depth=46))])


def build():
    assignee_path = EDIT + "Assignee/Choice"
    assignee = node("Choice", (FIELD_X, 0), [
        sprite("panel", FIELD_W, 46, 42),
        {"type": UI + "UIBoxCollider", "size": [FIELD_W, 46]},
        {"type": FB + "FeedbackDropdown", "label": ref(assignee_path + "/Text", UI + "UILabel"), "onChange": call("SetAssignee")},
        {"type": UI + "UIButton", "onClick": call("Next", ref(assignee_path, FB + "FeedbackDropdown"))}], [
        node("Text", (-FIELD_W / 2 + TEXT_INSET, 0), label(None, 22, INK, pivot="Left", align="Left", text=ASSIGNEES[0])),
        node("Arrow", (FIELD_W / 2 - 24, 0), [sprite("icon_arrow_right", 22, 22, 43, INK, kind="Simple")])])
    send = node("Send", (0, -248), [{"type": UI + "UIPanel", "depth": 45, "alpha": 0.25}],
                [button("Button", (0, 0), "feedback_send", call("Submit"))])
    editing = node("Editing", (0, 0), [{"type": UI + "UIPanel", "depth": 42, "alpha": 1}], [
        row("From", 196, "feedback_email", text_input("Field", EDIT + "From/Field")),
        row("Summary", 138, "feedback_summary", text_input("Field", EDIT + "Summary/Field")),
        row("Severity", 80, "feedback_severity", slider("Slider", EDIT + "Severity/Slider", SEVERITY)),
        row("Frequency", 22, "feedback_frequency", slider("Slider", EDIT + "Frequency/Slider", FREQUENCY)),
        row("Description", -36, "feedback_description", text_input("Field", EDIT + "Description/Field")),
        row("Recreate", -94, "feedback_recreate", text_input("Field", EDIT + "Recreate/Field")),
        row("Assignee", -152, "feedback_assignee", assignee),
        send])
    processing = node("Processing", (0, 0), [{"type": UI + "UIPanel", "depth": 47, "alpha": 0}], [
        node("Progress", (0, 0), label(None, 30, depth=48, text="Submitting bug report."))])
    card = node("Card", (0, 0), [sprite("panel_dark", 780, 660, 41, "#FFFFFFF2")], [
        node("Title", (0, 282), label("feedback_title", 36, depth=44)),
        button("Close", (350, 282), None, call("Close"), w=56, h=56, sprite_name="button"),
        editing, processing])
    # The close button shows a cross, not a caption.
    card["children"][1]["children"] = [node("Icon", (0, 0), [sprite("icon_close", 30, 30, 46, kind="Simple")])]
    form = node("Form", (0, 0), [{"type": UI + "UIPanel", "depth": 40, "alpha": 0}], [
        # Dims the game and takes every press outside the card.
        node("Dim", (0, 0), [sprite("panel_dark", 1600, 1000, 40, "#1A1016B0"),
                             {"type": UI + "UIBoxCollider", "size": [1600, 1000]}]),
        card], active=False)
    manager = {
        "type": FB + "FeedbackManager",
        "fromField": ref(EDIT + "From/Field", UI + "UIInput"),
        "summaryField": ref(EDIT + "Summary/Field", UI + "UIInput"),
        "severitySlider": ref(EDIT + "Severity/Slider", FB + "FeedbackSlider"),
        "frequencySlider": ref(EDIT + "Frequency/Slider", FB + "FeedbackSlider"),
        "descriptionField": ref(EDIT + "Description/Field", UI + "UIInput"),
        "recreationField": ref(EDIT + "Recreate/Field", UI + "UIInput"),
        "assigneeField": ref(assignee_path, FB + "FeedbackDropdown"),
        "requiredFields": [ref(EDIT + "From/Field", UI + "UIInput"), ref(EDIT + "Summary/Field", UI + "UIInput"),
                           ref(EDIT + "Description/Field", UI + "UIInput")],
        "submitButton": ref(EDIT + "Send/Button", UI + "UIButton"),
        "submitButtonCanvasGroup": ref(EDIT + "Send", UI + "UIPanel"),
        "assigneeObject": ref(EDIT + "Assignee"),
        "assignees": ASSIGNEES,
        "canvasGroup": ref("Form", UI + "UIPanel"),
        "formSubmissionAlphas": [ref(FORM + "Editing", UI + "UIPanel")],
        "formProcessingAlphas": [ref(FORM + "Processing", UI + "UIPanel")],
        "processingText": ref(FORM + "Processing/Progress", UI + "UILabel"),
        "children": [ref("Form")],
        "currentVersionString": "0.9",
    }
    return {"name": "FeedbackScreen", "layer": "UI", "components": [manager], "children": [form]}


HEADER = ("// Written by tools/menus/feedback_screen.py: the testers' bug-report form. The root stays on and\n"
          "// carries the manager; its Open and Close switch the form on and off. No game state shows it.\n")

if __name__ == "__main__":
    with open(OUT, "w", encoding="utf-8") as f:
        f.write(HEADER + json.dumps(build(), indent=1, ensure_ascii=False) + "\n")
