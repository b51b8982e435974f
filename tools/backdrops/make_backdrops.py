#!/usr/bin/env python3
"""Writes assets/backdrops/*.json: the silhouette bands of each biome's backdrop.

Heights are chosen as fractions of the camera's half view height at each depth (camera 55 units
in front of the course, 38 degree vertical view), so far bands peek over near ones and every band
clears the terrain. Re-run after changing the table below; the files stay hand-editable.
"""
import json, math, os, sys

CAMERA_DISTANCE = 55.0
HALF_FOV = math.radians(38.0 / 2)
# How far below its base the nearest band reaches, in half view heights: deep enough to meet the
# terrain with the camera zoomed out. Every other band stops just below the base of the band in
# front of it, which hides the rest anyway: on a software rasteriser each covered pixel costs.
FOOT = 0.5
OVERLAP = 0.04

# depth, base fraction, top fraction, detail, step
BANDS = [(3200, -0.12, 0.38, None, 8), (1800, -0.10, 0.27, None, 6), (900, -0.08, 0.17, None, 4), (400, -0.06, 0.09, None, 3)]

STYLES = {
    "Dunes": {
        "comment": "Distant dunes: long soft rollers in warm sand, paler with distance.",
        "shape": "Rollers", "sheet": "Dunes", "lift": 1.0, "detail": [2, 3, 5, 8],
        "colors": [("#EBC496", "#EFCCA4"), ("#E2AE78", "#E8BC8C"), ("#D89B5F", "#DEA86F"), ("#CC8A4E", "#D29559")],
    },
    "Canyons": {
        "comment": "Mesas and buttes: flat tops, sheer sides, red rock deepening towards the course.",
        "shape": "Mesas", "sheet": "Canyon", "lift": 1.15, "detail": [2, 3, 4, 6],
        "colors": [("#D9A48A", "#E3B498"), ("#C47E5E", "#CC8E6D"), ("#A9593D", "#B3684A"), ("#8F4630", "#985237")],
    },
    "TempleCity": {
        "comment": "Temple skylines: towers, halls and stepped pyramids in cool grey stone.",
        "shape": "Skyline", "sheet": "Temple", "lift": 1.05, "detail": [5, 6, 8, 10],
        "colors": [("#CDC2B6", "#DACCBC"), ("#ADA398", "#BBB0A2"), ("#958C82", "#A0978C"), ("#857C72", "#8E857A")],
    },
}

def main(root):
    out = os.path.join(root, "assets", "backdrops")
    os.makedirs(out, exist_ok=True)
    for name, s in STYLES.items():
        layers = []
        for i, (depth, base, top, _, step) in enumerate(BANDS):
            half = (depth + CAMERA_DISTANCE) * math.tan(HALF_FOV)
            b = round(base * half)
            below = FOOT if i == len(BANDS) - 1 else base - (BANDS[i + 1][1] - OVERLAP)
            h = round((top * s["lift"] - base) * half)
            layers.append({
                "shape": s["shape"], "depth": depth, "baseHeight": b, "height": h,
                "detail": s["detail"][i], "seed": 11 * (i + 1) + len(name),
                "topColor": s["colors"][i][0], "bottomColor": s["colors"][i][1],
                "depthBelow": round(below * half), "step": step,
                # The two far bands draw the sheets' far silhouette, the two near ones the near.
                "texture": "AssetPackages/{0}/Textures/Backdrop" + s["sheet"] + ("Far" if i < 2 else "Near") + "{0}",
            })
        body = json.dumps({"$type": "Sandrift.Terrain.BackdropStyle", "layers": layers}, indent=2)
        with open(os.path.join(out, name + ".json"), "w") as f:
            f.write(f"// {s['comment']} Far band first. Written by tools/backdrops/make_backdrops.py.\n{body}\n")

if __name__ == "__main__":
    main(sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", ".."))
