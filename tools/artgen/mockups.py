"""Scene mock-ups for the contact sheet: each biome's backdrop, ground, a rider and a few items at
roughly their on-screen sizes, to judge the palette and the value contrast together."""
from common import fmt
import characters
import world

GROUND_Y = 205    # canvas units: where the ground band starts
K = 0.34          # rider and items against the backdrop, as the camera shows them


def rider(name, state, x, y):
    c = characters.CHARACTERS[name]
    folder = f"characters/{name.lower()}"
    s = characters.skeleton(c, state)
    dx, dy = s["neck"][0] - characters.NECK0[0], s["neck"][1] - characters.NECK0[1]
    key = state.lower()
    ox, oy = x - characters.BOARD[0] * K, y - characters.BOARD[1] * K
    def at(part, ddx=0, ddy=0):
        return f"{folder}/{part} {fmt(ox + ddx * K)} {fmt(oy + ddy * K)} {K}"
    return [at("board"), at(f"arm_back_{key}"), at(f"legs_{key}"), at(f"body_{key}"), at("head_normal", dx, dy),
            at("helmet", dx, dy), at("hat", dx, dy), at(f"arm_front_{key}")]


def generate(previews):
    props = {"Dunes": ["plants/cactus_tall", "plants/agave", "items/rock_medium"],
             "Canyon": ["plants/dead_tree", "items/rock_large", "items/rock_spire"],
             "Temple": ["temple/pillar", "temple/urn", "plants/palm"]}
    riders = {"Dunes": ("Teko", "Crouch3"), "Canyon": ("Quarn", "Boarding"), "Temple": ("Lirra", "Grinding")}
    groups = []
    for biome, b in world.BIOMES.items():
        layers = [f"backdrop/Backdrop{biome}Far 0 -40", f"backdrop/Backdrop{biome}Near 0 -20"]
        layers += [f"terrain/Terrain{biome} {i * 128} {GROUND_Y} 0.5" for i in range(9)]
        p, k = props[biome], K * 1.5
        layers += [f"{p[0]} 120 {fmt(GROUND_Y - 80 * k)} {fmt(k)}", f"{p[1]} 640 {fmt(GROUND_Y - 60 * k)} {fmt(k)}",
                   f"{p[2]} 820 {fmt(GROUND_Y - 55 * k)} {fmt(k)}", f"items/crate 700 {fmt(GROUND_Y - 40 * k)} {fmt(k)}",
                   f"items/pickup_magnet 520 {GROUND_Y - 90} {fmt(k)}"]
        layers += [f"ui/menu/icon_coin {380 + i * 22} {GROUND_Y - 60 - i * 6} {fmt(K * 0.8)}" for i in range(5)]
        name, state = riders[biome]
        layers += rider(name, state, 300, GROUND_Y)
        groups.append({"title": f"Scene mock-up: {biome} with {name}", "background": b["sky"][1], "scale": 1.5,
                       "items": [{"label": biome, "layers": layers, "width": 1024, "height": 320}]})
    previews[:0] = groups
