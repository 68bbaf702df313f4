#!/usr/bin/env python3
"""Writes the authored world: the place pieces under content/prefabs/places/, their palettes under
content/assets/materials/places/, the level layouts under content/levels/ and the level lists of scenes/Boot.json.

Run from the repository root: python3 tools/worldgen.py. The same table gives the same files; tune the LEVELS
table (and the unit mix per level) and run again, then check with --validate and --balance. Each layout and place
piece opens with a comment line naming this generator, so that an edit goes into the tables here, not the file.

--out DIR writes into DIR as the content root instead (it must hold scenes/Boot.json, whose level lists are
rewritten): CI runs the generator into a scratch copy of content/ and fails when the committed files differ.
"""
import argparse
import json
import math
import os
import random

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")

# The first line of every generated layout and place piece (the content reader skips // comments).
HEADER = "// Written by tools/worldgen.py: change its tables and run it again instead of editing this file.\n"
HEADED = ("levels/", "prefabs/places/")

# ---------------------------------------------------------------- palettes, one per kind of place

PALETTES = {
    "city": {
        "Asphalt": "#555a60", "Pavement": "#8d8e8c", "Rubble": "#a0968a", "TowerA": "#aeb7c0",
        "TowerB": "#8590a0", "TowerC": "#c8b9a2", "Windows": ("#3a4656", "#1c2024"), "Kerb": "#d6d2c8",
        "CarRed": "#7a3b30", "CarBlue": "#3c4d63", "Burnt": "#2e2a28", "Glass": "#1d2328", "Pole": "#3b3f44",
        "Lamp": ("#fff1c8", "#b89a55"), "BarrierRed": "#b8402f", "BarrierWhite": "#e4e0d6", "Concrete": "#9c9890",
    },
    "harbour": {
        "Quay": "#77746c", "Water": "#2b6f93", "Seabed": "#3f4f4a", "Breakwater": "#5c605b",
        "CraneYellow": "#e0a921", "CraneRed": "#c23b2b", "ContainerRed": "#b0412e", "ContainerBlue": "#2f5d9a",
        "ContainerGreen": "#3f7f4a", "Bollard": "#2d2f33", "QuayEdge": "#b9b3a3", "Fender": "#1e1f22",
        "ContainerGrey": "#8a8f93", "ContainerOrange": "#c7732e",
    },
    "canyon": {
        "Sand": "#c9875a", "RockRed": "#a4532f", "RockDark": "#7a3f26", "RockPale": "#d9a877", "Scrub": "#7c7a3a",
        "ScrubDry": "#9c8b4e", "Deadwood": "#6b5238",
    },
    "yard": {
        "Concrete": "#7f7c73", "Gravel": "#5d574e", "TankWhite": "#d8d6cf", "Rust": "#9a5230",
        "Pipe": "#4f6a73", "StripeRed": "#c0392b", "StripeWhite": "#e9e6df", "Drum": "#2f6c8f",
        "Rail": "#6d6862", "Sleeper": "#4a3a2c", "Slag": "#3a3431", "SlagGlow": ("#4a2a1c", "#3a1606"),
        "PipeSupport": "#5f5a52",
    },
}

# Sun and sky per kind: sun rotation (pitch, yaw), sun colour, intensity; ambient sky, ground, fog colour,
# fog start/end, the flat background (the lowest quality) and the sky dome's zenith (its horizon is the fog colour).
SKIES = {
    "city": dict(sun=[42, 210, 0], sunColor="#ffe2bf", intensity=1.05, sky="#7d8ea6", ground="#3a3835",
                 fog="#b7c1cc", fogStart=70, fogEnd=300, background="#a9b8c9", zenith="#5d7fa8"),
    "harbour": dict(sun=[58, 20, 0], sunColor="#fff3de", intensity=0.95, sky="#6f8fab", ground="#2c3f46",
                    fog="#cfe3f0", fogStart=90, fogEnd=360, background="#9cc9ea", zenith="#3f86c4"),
    "canyon": dict(sun=[24, 300, 0], sunColor="#ffc98a", intensity=1.25, sky="#c79a7a", ground="#5a3020",
                   fog="#e8b890", fogStart=60, fogEnd=280, background="#f0c49a", zenith="#6f97c0"),
    "yard": dict(sun=[48, 120, 0], sunColor="#e6edd2", intensity=0.9, sky="#8b9483", ground="#3b3a33",
                 fog="#9ea393", fogStart=45, fogEnd=240, background="#a3a997", zenith="#77889a"),
}


def mat(kind, name):
    return f"@assets/materials/places/{kind}/{name}"


def write(rel, obj):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        if rel.startswith(HEADED):
            f.write(HEADER)
        json.dump(obj, f, indent=1)
        f.write("\n")


def r2(v):
    return round(v, 2)


def box(name, pos, size, material, collider=False, tag=None, rot=None):
    o = {"name": name, "position": [r2(c) for c in pos],
         "components": [{"type": "MeshRenderer", "mesh": "Box", "size": [r2(c) for c in size], "materials": [material]}]}
    if rot:
        o["rotation"] = rot
    if collider:
        o["components"].append({"type": "BoxCollider", "size": [r2(c) for c in size]})
    if tag:
        o["tag"] = tag
        o["layer"] = "Ground"
    return o


def shape(name, mesh, pos, size, material):
    return {"name": name, "position": [r2(c) for c in pos],
            "components": [{"type": "MeshRenderer", "mesh": mesh, "size": [r2(c) for c in size], "materials": [material]}]}


# ---------------------------------------------------------------- place pieces

# The quiet world-space pattern of each kind's large surfaces (drawn at high quality).
PATTERNS = {
    ("city", "Asphalt"): "Lines", ("city", "Pavement"): "Tiles", ("harbour", "Quay"): "Planks",
    ("canyon", "Sand"): "Sand", ("yard", "Concrete"): "Tiles", ("harbour", "Water"): "Water",
}


def write_materials():
    for kind, colours in PALETTES.items():
        for name, colour in colours.items():
            if isinstance(colour, tuple):
                m = {"type": "Material", "color": colour[0], "emission": colour[1]}
            else:
                m = {"type": "Material", "color": colour}
            if (kind, name) in PATTERNS:
                m["pattern"] = PATTERNS[(kind, name)]
            write(f"assets/materials/places/{kind}/{name}.json", m)


def write_sky(kind):
    s = SKIES[kind]
    write(f"prefabs/places/{kind}/Sky.json", {
        "name": "Sky", "children": [
            {"name": "Sun", "position": [0, 50, 0], "rotation": s["sun"], "components": [
                {"type": "DirectionalLight", "color": s["sunColor"], "intensity": s["intensity"], "priority": 1}]},
            {"name": "Air", "components": [
                {"type": "AmbientSettings", "priority": 1, "skyColor": s["sky"], "groundColor": s["ground"],
                 "fog": True, "fogColor": s["fog"], "fogStart": s["fogStart"], "fogEnd": s["fogEnd"],
                 "background": s["background"], "zenith": s["zenith"]}]}]})


def dome_prefab(kind, name, material):
    # A hill: a sphere sunk into the ground, its collider the same sphere. Instances set the size and radius.
    write(f"prefabs/places/{kind}/{name}.json", {
        "name": name, "tag": "Ground", "layer": "Ground", "components": [
            {"type": "MeshRenderer", "mesh": "Sphere", "size": [40, 40, 40], "materials": [mat(kind, material)]},
            {"type": "SphereCollider", "radius": 20}]})


def ground_prefab(kind, material, size=(600, 1, 600)):
    write(f"prefabs/places/{kind}/Ground.json", {
        "name": "Ground", "tag": "Ground", "layer": "Ground", "position": [0, -0.5, 0], "components": [
            {"type": "MeshRenderer", "mesh": "Box", "size": list(size), "materials": [mat(kind, material)]},
            {"type": "BoxCollider", "size": list(size)}]})


def write_pieces():
    for kind in PALETTES:
        write_sky(kind)
    # City: asphalt, rubble mounds, tower blocks behind the street.
    ground_prefab("city", "Asphalt")
    dome_prefab("city", "RubbleMound", "Rubble")
    for name, m in (("TowerBlock", "TowerA"), ("SlabBlock", "TowerB"), ("OldBlock", "TowerC")):
        write(f"prefabs/places/city/{name}.json", {
            "name": name, "components": [
                {"type": "MeshRenderer", "mesh": "Box", "center": [0, 10, 0], "size": [10, 20, 10], "materials": [mat("city", m)]}],
            "children": [
                box("Windows", (0, 10, 0), (10.2, 14, 8), mat("city", "Windows")),
                box("Roof", (0, 20.4, 0), (8, 0.8, 8), mat("city", "Kerb"))]})
    write("prefabs/places/city/Kerb.json", box("Kerb", (0, 0.08, 0), (0.6, 0.16, 300), mat("city", "Kerb")))

    # Harbour: quay, water, breakwaters, gantry cranes, containers.
    write("prefabs/places/harbour/Ground.json", {"name": "Harbour floor", "children": [
        # The sea floor is only seen: a hovering unit over the quay must find the quay as the lowest ground below it.
        box("Seabed", (0, -6.5, 0), (600, 1, 600), mat("harbour", "Seabed")),
        {"name": "Quay", "tag": "Ground", "layer": "Ground", "position": [0, -3, 140], "components": [
            {"type": "MeshRenderer", "mesh": "Box", "size": [64, 6, 360], "materials": [mat("harbour", "Quay")]},
            {"type": "BoxCollider", "size": [64, 6, 360]}]}]})
    write("prefabs/places/harbour/Water.json", {"name": "Water", "position": [0, -0.9, 0], "components": [
        {"type": "MeshRenderer", "mesh": "Plane", "size": [600, 0, 600], "materials": [mat("harbour", "Water")]}]})
    dome_prefab("harbour", "Breakwater", "Breakwater")
    y, rd = mat("harbour", "CraneYellow"), mat("harbour", "CraneRed")
    write("prefabs/places/harbour/Crane.json", {"name": "Crane", "children": [
        box("Leg FL", (-3, 7, -3), (0.8, 14, 0.8), y), box("Leg FR", (3, 7, -3), (0.8, 14, 0.8), y),
        box("Leg BL", (-3, 7, 3), (0.8, 14, 0.8), y), box("Leg BR", (3, 7, 3), (0.8, 14, 0.8), y),
        box("Portal", (0, 14.4, 0), (7.6, 1.2, 7.6), y),
        box("Boom", (-6, 16, 0), (30, 1.2, 1.6), y),
        box("Cab", (-1, 15, 0), (3, 2.4, 2.4), rd),
        box("Hoist", (-16, 12, 0), (0.3, 7, 0.3), mat("harbour", "Bollard")),
        box("Spreader", (-16, 8.3, 0), (2.4, 0.5, 6), rd)]})
    for colour in ("Red", "Blue", "Green"):
        write(f"prefabs/places/harbour/Container{colour}.json", {
            "prefab": "prefabs/props/Crate", "name": f"Container ({colour.lower()})", "scale": [2.2, 2.2, 5],
            "components": [{"type": "MeshRenderer", "materials": [mat("harbour", "Container" + colour)]}]})
    write("prefabs/places/harbour/Bollard.json", {"name": "Bollard", "children": [
        shape("Post", "Cylinder", (0, 0.4, 0), (0.5, 0.8, 0.5), mat("harbour", "Bollard"))]})

    # Canyon: sandy floor, rock saddles across the way, walls either side, boulders.
    ground_prefab("canyon", "Sand")
    dome_prefab("canyon", "Saddle", "RockRed")
    write("prefabs/places/canyon/Wall.json", {
        "name": "Canyon wall", "tag": "Ground", "layer": "Ground", "components": [
            {"type": "MeshRenderer", "mesh": "Box", "center": [0, 11, 0], "size": [14, 22, 44], "materials": [mat("canyon", "RockDark")]},
            {"type": "BoxCollider", "center": [0, 11, 0], "size": [14, 22, 44]}],
        "children": [box("Band", (0, 15, 0), (14.3, 3, 44.3), mat("canyon", "RockPale")),
                     box("Cap", (0, 22.5, 0), (12, 1, 40), mat("canyon", "RockRed"))]})
    write("prefabs/places/canyon/Boulder.json", {
        "prefab": "prefabs/props/Rock", "name": "Boulder", "scale": [1.6, 1.5, 1.6],
        "components": [{"type": "MeshRenderer", "materials": [mat("canyon", "RockRed")]}]})
    write("prefabs/places/canyon/Spire.json", {"name": "Spire", "children": [
        shape("Foot", "Cylinder", (0, 4, 0), (5, 8, 5), mat("canyon", "RockRed")),
        shape("Neck", "Cylinder", (0, 11, 0), (3, 6, 3), mat("canyon", "RockPale")),
        shape("Head", "Cylinder", (0, 14.5, 0), (4.4, 1.4, 4.4), mat("canyon", "RockDark"))]})

    # Yard: concrete, gravel heaps, tanks, pipe racks, chimneys, drums.
    ground_prefab("yard", "Concrete")
    dome_prefab("yard", "GravelHeap", "Gravel")
    write("prefabs/places/yard/Tank.json", {"name": "Tank", "children": [
        shape("Shell", "Cylinder", (0, 5, 0), (12, 10, 12), mat("yard", "TankWhite")),
        shape("Roof", "Sphere", (0, 10, 0), (12, 3, 12), mat("yard", "TankWhite")),
        box("Ladder", (0, 5, -6.1), (0.6, 10, 0.2), mat("yard", "Rust")),
        shape("Band", "Cylinder", (0, 2, 0), (12.2, 0.8, 12.2), mat("yard", "Rust"))]})
    rack = {"name": "Pipe rack", "children": [
        box("Post A", (0, 2.5, -8), (0.5, 5, 0.5), mat("yard", "Rust")),
        box("Post B", (0, 2.5, 8), (0.5, 5, 0.5), mat("yard", "Rust")),
        shape("Pipe A", "Cylinder", (0, 5.3, 0), (0.7, 18, 0.7), mat("yard", "Pipe")),
        shape("Pipe B", "Cylinder", (0.9, 5.3, 0), (0.5, 18, 0.5), mat("yard", "Pipe"))]}
    # The pipes lie along z: the rack is turned on its instance; the cylinders are rotated here.
    for c in rack["children"][2:]:
        c["rotation"] = [90, 0, 0]
    write("prefabs/places/yard/PipeRack.json", rack)
    write("prefabs/places/yard/Chimney.json", {"name": "Chimney", "children": [
        shape("Stack", "Cylinder", (0, 12, 0), (2.4, 24, 2.4), mat("yard", "StripeWhite")),
        shape("Stripe A", "Cylinder", (0, 21, 0), (2.5, 1.5, 2.5), mat("yard", "StripeRed")),
        shape("Stripe B", "Cylinder", (0, 17, 0), (2.5, 1.5, 2.5), mat("yard", "StripeRed"))]})
    write("prefabs/places/yard/Drum.json", {
        "prefab": "prefabs/props/Crate", "name": "Drum", "scale": [0.8, 1.1, 0.8],
        "components": [{"type": "MeshRenderer", "mesh": "Cylinder", "materials": [mat("yard", "Drum")]}]})


# ---------------------------------------------------------------- place kits: small pieces from primitives, no colliders,
# set along the sides of the way (never between the craft's path and the units' places).

def tilt(rnd, amount):
    return [r2(rnd.uniform(-amount, amount)), r2(rnd.uniform(0, 360)), r2(rnd.uniform(-amount, amount))]


def write_kits():
    c = lambda n: mat("city", n)
    # City: wrecked cars (two colours and burnt out), street lights, striped barricades, rubble heaps.
    for name, body in (("CarWreck", "CarRed"), ("CarWreckBlue", "CarBlue"), ("CarBurnt", "Burnt")):
        write(f"prefabs/places/city/{name}.json", {"name": name, "children": [
            box("Body", (0, 0.55, 0), (1.8, 0.7, 4.2), c(body)),
            box("Cabin", (0, 1.15, -0.3), (1.6, 0.6, 2.0), c(body)),
            box("Windscreen", (0, 1.15, 0.72), (1.5, 0.5, 0.06), c("Glass")),
            dict(shape("Wheel FL", "Cylinder", (-0.85, 0.3, 1.3), (0.6, 0.25, 0.6), c("Burnt")), rotation=[0, 0, 90]),
            dict(shape("Wheel FR", "Cylinder", (0.85, 0.3, 1.3), (0.6, 0.25, 0.6), c("Burnt")), rotation=[0, 0, 90]),
            dict(shape("Wheel BL", "Cylinder", (-0.85, 0.3, -1.3), (0.6, 0.25, 0.6), c("Burnt")), rotation=[0, 0, 90])]})
    write("prefabs/places/city/StreetLight.json", {"name": "Street light", "children": [
        shape("Pole", "Cylinder", (0, 3, 0), (0.2, 6, 0.2), c("Pole")),
        box("Arm", (0, 5.9, 0.7), (0.12, 0.12, 1.5), c("Pole")),
        box("Lamp", (0, 5.8, 1.35), (0.35, 0.18, 0.6), c("Lamp"))]})
    write("prefabs/places/city/Barricade.json", {"name": "Barricade", "children": [
        box("Leg L", (-1.1, 0.5, 0), (0.12, 1.0, 0.7), c("Pole")),
        box("Leg R", (1.1, 0.5, 0), (0.12, 1.0, 0.7), c("Pole")),
        box("Board", (0, 0.85, 0), (2.6, 0.3, 0.08), c("BarrierWhite")),
        box("Stripe A", (-0.65, 0.85, 0), (0.4, 0.31, 0.09), c("BarrierRed")),
        box("Stripe B", (0.1, 0.85, 0), (0.4, 0.31, 0.09), c("BarrierRed")),
        box("Stripe C", (0.85, 0.85, 0), (0.4, 0.31, 0.09), c("BarrierRed"))]})
    rnd = random.Random(77)
    for k in range(2):
        chunks = []
        for j in range(9):
            sx, sy, sz = rnd.uniform(0.6, 1.8), rnd.uniform(0.3, 0.9), rnd.uniform(0.6, 1.8)
            chunks.append(dict(box(f"Chunk {j}", (rnd.uniform(-1.8, 1.8), sy / 2 + rnd.uniform(0, 0.5), rnd.uniform(-1.8, 1.8)),
                                   (sx, sy, sz), c(rnd.choice(["Rubble", "Concrete", "Rubble", "TowerC"]))), rotation=tilt(rnd, 18)))
        chunks.append(dict(box("Slab", (0, 0.5, 0.3), (3.2, 0.35, 2.0), c("Concrete")), rotation=[14, r2(rnd.uniform(0, 90)), 8]))
        write(f"prefabs/places/city/RubbleHeap{'AB'[k]}.json", {"name": "Rubble heap", "children": chunks})

    h = lambda n: mat("harbour", n)
    # Harbour: the quay's edge with fenders, stacks of containers.
    write("prefabs/places/harbour/QuayEdge.json", {"name": "Quay edge", "children": [
        box("Coping", (0, 0.1, 0), (0.8, 0.2, 360), h("QuayEdge"))] + [
        box(f"Fender {k}", (0.45, -0.6, -170 + k * 20), (0.3, 1.0, 1.6), h("Fender")) for k in range(18)]})
    rnd = random.Random(78)
    for k in range(3):
        boxes = []
        for layer in range(k + 1):
            for row in range(2):
                colour = rnd.choice(["ContainerRed", "ContainerBlue", "ContainerGreen", "ContainerGrey", "ContainerOrange"])
                boxes.append(box(f"Container {layer}{row}", (row * 2.5 + rnd.uniform(-0.1, 0.1), 1.2 + layer * 2.45, rnd.uniform(-0.3, 0.3)),
                                 (2.4, 2.4, 6.0), h(colour)))
        write(f"prefabs/places/harbour/ContainerStack{k + 1}.json", {"name": f"Container stack {k + 1}", "children": boxes})

    n = lambda x: mat("canyon", x)
    # Canyon: rock shelves at the walls' feet, boulder clusters of tilted blocks, dry scrub.
    rnd = random.Random(79)
    for k in range(2):
        layers = []
        for j in range(3):
            layers.append(dict(box(f"Shelf {j}", (rnd.uniform(-0.5, 0.5), 0.5 + j * 0.9, j * 0.8), (6 - j * 1.4, 1.0, 9 - j * 2.2),
                                   n(["RockRed", "RockPale", "RockDark"][(j + k) % 3])), rotation=[0, r2(rnd.uniform(-8, 8)), 0]))
        write(f"prefabs/places/canyon/Shelf{'AB'[k]}.json", {"name": "Rock shelf", "children": layers})
    for k in range(2):
        rocks = []
        for j in range(4):
            s_ = rnd.uniform(0.7, 1.6)
            rocks.append(dict(box(f"Rock {j}", (rnd.uniform(-1.5, 1.5), s_ * 0.35, rnd.uniform(-1.5, 1.5)), (s_ * 1.2, s_ * 0.8, s_),
                                  n(rnd.choice(["RockRed", "RockDark", "RockPale"]))), rotation=tilt(rnd, 25)))
        write(f"prefabs/places/canyon/Boulders{'AB'[k]}.json", {"name": "Boulders", "children": rocks})
    write("prefabs/places/canyon/Scrub.json", {"name": "Scrub", "children": [
        shape("Tuft A", "Sphere", (0, 0.3, 0), (1.1, 0.6, 1.0), n("Scrub")),
        shape("Tuft B", "Sphere", (0.6, 0.22, 0.3), (0.7, 0.45, 0.7), n("ScrubDry")),
        box("Twig", (-0.3, 0.55, -0.1), (0.06, 0.9, 0.06), n("Deadwood"))]})

    y = lambda x: mat("yard", x)
    # Yard: a siding (two rails on sleepers), pipe runs on supports, slag heaps.
    write("prefabs/places/yard/Rails.json", {"name": "Rails", "children": [
        box("Rail L", (-0.75, 0.2, 0), (0.12, 0.16, 300), y("Rail")),
        box("Rail R", (0.75, 0.2, 0), (0.12, 0.16, 300), y("Rail"))] + [
        box(f"Sleeper {k}", (0, 0.06, -150 + k * 2.5), (2.4, 0.12, 0.3), y("Sleeper")) for k in range(121)]})
    write("prefabs/places/yard/PipeRun.json", {"name": "Pipe run", "children": [
        dict(shape("Pipe A", "Cylinder", (0, 1.1, 0), (0.9, 60, 0.9), y("Pipe")), rotation=[90, 0, 0]),
        dict(shape("Pipe B", "Cylinder", (1.1, 0.9, 0), (0.5, 60, 0.5), y("Rust")), rotation=[90, 0, 0])] + [
        box(f"Support {k}", (0.5, 0.4, -27 + k * 9), (2.2, 0.8, 0.4), y("PipeSupport")) for k in range(7)]})
    rnd = random.Random(80)
    for k in range(2):
        steps = []
        for j in range(4):
            w_ = 7 - j * 1.6
            steps.append(dict(box(f"Step {j}", (rnd.uniform(-0.4, 0.4), 0.4 + j * 0.7, rnd.uniform(-0.4, 0.4)), (w_, 0.9, w_ * 0.8),
                                  y("SlagGlow" if j == 3 else "Slag")), rotation=[0, r2(rnd.uniform(0, 90)), 0]))
        write(f"prefabs/places/yard/Slag{'AB'[k]}.json", {"name": "Slag heap", "children": steps})


def kit_pieces(kind, pts, length, rnd):
    """The kit along the sides of a level's way: kept 20 m or more to the side of the path, clear of every line of fire."""
    out = []
    xs = [p[0] for p in pts]
    lo, hi = min(xs) - 22, max(xs) + 22

    def put(prefab, x, z, yaw=None, name=None):
        out.append({"prefab": f"prefabs/places/{kind}/{prefab}", "name": name or prefab,
                    "position": [r2(x), 0, r2(z)], "rotation": [0, r2(rnd.uniform(0, 360) if yaw is None else yaw), 0]})

    if kind == "city":
        for side, edge in ((-1, lo), (1, hi)):
            z = -10
            while z < length + 20:
                put("StreetLight", side * 14.5, z, 90 if side < 0 else 270)
                z += 24
            z = rnd.uniform(0, 20)
            while z < length:
                pick = rnd.random()
                if pick < 0.45:
                    put(rnd.choice(["CarWreck", "CarWreckBlue", "CarBurnt"]), edge + side * rnd.uniform(0, 6), z, rnd.uniform(-30, 30) + (90 if rnd.random() < 0.3 else 0))
                elif pick < 0.7:
                    put("Barricade", edge + side * rnd.uniform(0, 3), z, rnd.uniform(-20, 20))
                else:
                    put(rnd.choice(["RubbleHeapA", "RubbleHeapB"]), edge + side * rnd.uniform(4, 12), z)
                z += rnd.uniform(12, 22)
    elif kind == "harbour":
        out.append({"prefab": "prefabs/places/harbour/QuayEdge", "name": "Quay edge", "position": [-32.4, 0, 140], "rotation": [0, 180, 0]})
        out.append({"prefab": "prefabs/places/harbour/QuayEdge", "name": "Quay edge", "position": [32.4, 0, 140]})
        for side in (-1, 1):
            z = rnd.uniform(5, 20)
            while z < length:
                put(rnd.choice(["ContainerStack1", "ContainerStack2", "ContainerStack3"]), side * rnd.uniform(23, 25) - (2.5 if side > 0 else 0), z, rnd.uniform(-4, 4))
                z += rnd.uniform(26, 40)
    elif kind == "canyon":
        for side, edge in ((-1, lo), (1, hi)):
            z = rnd.uniform(-5, 10)
            while z < length + 20:
                put(rnd.choice(["ShelfA", "ShelfB"]), side * rnd.uniform(27, 30), z, rnd.uniform(-10, 10) + (180 if side > 0 else 0))
                z += rnd.uniform(22, 34)
            z = rnd.uniform(0, 12)
            while z < length:
                if rnd.random() < 0.5:
                    put(rnd.choice(["BouldersA", "BouldersB"]), edge + side * rnd.uniform(0, 4), z)
                else:
                    put("Scrub", edge + side * rnd.uniform(-1, 4), z)
                z += rnd.uniform(8, 16)
    elif kind == "yard":
        side = rnd.choice([-1, 1])
        out.append({"prefab": "prefabs/places/yard/Rails", "name": "Rails", "position": [r2(side * 29), 0, 140]})
        out.append({"prefab": "prefabs/places/yard/Rails", "name": "Rails", "position": [r2(side * 32), 0, 140]})
        other = -side
        z = rnd.uniform(10, 30)
        while z < length:
            out.append({"prefab": "prefabs/places/yard/PipeRun", "name": "Pipe run", "position": [r2(other * rnd.uniform(22, 24)), 0, r2(z + 30)]})
            z += 75
        z = rnd.uniform(0, 20)
        while z < length + 10:
            put(rnd.choice(["SlagA", "SlagB"]), side * rnd.uniform(44, 52), z)
            z += rnd.uniform(24, 40)
    return out


# ---------------------------------------------------------------- levels

# index in `levels`, file name, kind, difficulty, number of path points, unit kinds used, units per point (a list
# over points 1..n-1), number of buildings. Index 0 is played only when a random pick lands on it.
LEVELS = [
    (0, "SmelterYard", "yard", "Medium", 6, "WDTH", [2, 3, 2, 3, 2]),
    (1, "FishQuay", "harbour", "Easy", 4, "W", [1, 1, 2]),
    (2, "OldTown", "city", "Easy", 4, "WD", [1, 2, 2]),
    (3, "RedGully", "canyon", "Easy", 5, "WDT", [1, 2, 2, 2]),
    (4, "TankFarm", "yard", "Medium", 5, "WDT", [3, 3, 4, 3]),
    (5, "MarketSquare", "city", "Medium", 5, "WDTH", [3, 3, 3, 3]),
    (6, "ContainerPier", "harbour", "Medium", 6, "WDTH", [3, 3, 2, 3, 3]),
    (7, "DustPass", "canyon", "Hard", 6, "WDTH", [3, 2, 3, 4, 3]),
    (8, "RailSiding", "yard", "Hard", 7, "WDTH", [3, 2, 3, 3, 3, 3]),
    (9, "TowerRow", "city", "Hard", 7, "WDTH", [3, 3, 3, 2, 2, 3]),
    (10, "DryDock", "harbour", "Hard", 8, "WDTH", [3, 3, 4, 3, 3, 3, 3]),
    (11, "DeepGorge", "canyon", "Hard", 8, "WDTH", [3, 4, 3, 3, 3, 3, 3]),
]
RANDOM_POOL = [0, 5, 6, 7, 8, 9, 10]

# The least score of a win that earns bronze, silver and gold on each level (docs/playing.md gives the score). Set
# from `--balance 16 --bot human`: bronze about what nine in ten of its wins reach, silver its middle win, gold its
# best tenth; the table that set them is in docs/playing.md.
MEDALS = {
    "SmelterYard": (2230, 2580, 2860), "FishQuay": (3360, 3690, 3800), "OldTown": (2900, 3130, 3290),
    "RedGully": (2840, 3040, 3310), "TankFarm": (2250, 2670, 3050), "MarketSquare": (2410, 2800, 3160),
    "ContainerPier": (2250, 2450, 2760), "DustPass": (2160, 2600, 2800), "RailSiding": (2090, 2250, 2720),
    "TowerRow": (2160, 2400, 2670), "DryDock": (2100, 2410, 2670), "DeepGorge": (1970, 2020, 2180),
}

UNIT_PREFAB = {"W": "Walker", "D": "Drone", "T": "Turret", "H": "Heavy", "B": "Bastion"}

# The big unit that closes a group of five: the last point of these levels holds it with these units beside it
# (in place of the point's own mix), so the group ends on one fight with a hit-point bar.
CLOSERS = {"MarketSquare": "BW", "DryDock": "BDW"}
SPACING = 36.0
# The ambient bed of each kind of place.
BED = {"city": "Town", "harbour": "Harbour", "canyon": "Heights", "yard": "Range"}
# The share of a hill's drawn height it is built to: hills stay below the craft's line of fire.
HILL_TOP = 0.45
HILL = {"city": "RubbleMound", "harbour": "Breakwater", "canyon": "Saddle", "yard": "GravelHeap"}


def path_points(n, rnd):
    pts = []
    x = 0.0
    for i in range(n):
        if i > 0:
            x = max(-10.0, min(10.0, x + rnd.uniform(-7, 7)))
        pts.append([r2(x), 4, r2(SPACING * i)])
    return pts


def unit_mix(kinds, count, point, rnd):
    """The unit kinds at one point: the newest kind of the level turns up from the second point on."""
    mix = []
    for j in range(count):
        if j == 0:
            mix.append("W" if point % 2 == 1 or len(kinds) == 1 else kinds[1])
        else:
            mix.append(rnd.choice(kinds))
    # Every kind of the level is met somewhere: the last point holds each one the level lists.
    return mix


def make_level(index, name, kind, difficulty, n, kinds, per_point):
    rnd = random.Random(1000 + index)
    pts = path_points(n, rnd)
    children = [{"prefab": f"prefabs/places/{kind}/Sky"}]
    if kind == "harbour":
        children += [{"prefab": "prefabs/places/harbour/Ground"}, {"prefab": "prefabs/places/harbour/Water"}]
    else:
        children.append({"prefab": f"prefabs/places/{kind}/Ground"})

    # Hills the craft climbs over, between the units of a point and the next point.
    for i in range(n - 1):
        p, q = pts[i], pts[i + 1]
        # Kept small: a hovering unit hovers over the lowest "Ground" surface below it, so a hill's buried part
        # must stay clear of where units of the points wait (9 to 13 m past their point).
        t = 30 / SPACING
        cx = p[0] + (q[0] - p[0]) * t
        cz = p[2] + 30
        radius = rnd.uniform(13, 15)
        # Low enough that the line from the craft's low muzzles to the next point's units, seen by the high camera
        # over the crest while the craft flies in, clears it (the same draws as ever, so the rest stays as it was).
        top = HILL_TOP * (rnd.uniform(2.6, 3.6) if i > 0 else 2.2)
        cy = top - radius
        children.append({"prefab": f"prefabs/places/{kind}/{HILL[kind]}", "name": f"Hill {i}",
                         "position": [r2(cx), r2(cy), r2(cz)],
                         "components": [{"type": "MeshRenderer", "size": [r2(2 * radius)] * 3},
                                        {"type": "SphereCollider", "radius": r2(radius)}]})
        children += hill_dressing(kind, i, cx, cy, cz, radius, top, random.Random(7000 + index * 50 + i))
        # A smaller shoulder beside it makes the crest a ridge rather than one mound.
        side = rnd.choice([-1, 1])
        r2_ = radius * 0.65
        children.append({"prefab": f"prefabs/places/{kind}/{HILL[kind]}", "name": f"Shoulder {i}",
                         "position": [r2(cx + side * radius * 0.9), r2(top * 0.7 - r2_), r2(cz + rnd.uniform(0, 4))],
                         "components": [{"type": "MeshRenderer", "size": [r2(2 * r2_)] * 3},
                                        {"type": "SphereCollider", "radius": r2(r2_)}]})

    length = SPACING * (n - 1) + 40
    children += scenery(kind, length, rnd)
    # The kit draws from a random source of its own, so adding to it leaves every other piece where it was.
    children += kit_pieces(kind, pts, length, random.Random(5000 + index))

    # Units.
    enemies_at = [{"name": "Point 0", "enemies": []}]
    for i in range(1, n):
        p = pts[i]
        count = per_point[i - 1]
        mix = unit_mix(kinds, count, i, rnd)
        if i == n - 1:
            # The last point shows every kind the level uses.
            mix = (list(kinds) + mix)[:max(count, len(kinds))]
            if name in CLOSERS:
                mix = list(CLOSERS[name])
        ids = []
        xs = spread(len(mix), rnd)
        for j, u in enumerate(mix):
            uid = f"u{i}{chr(97 + j)}"
            ids.append("#" + uid)
            ux = p[0] + xs[j]
            uz = p[2] + rnd.uniform(9, 13)
            yaw = r2(math.degrees(math.atan2(ux - p[0], uz - p[2])) * 0.8)
            unit = {"prefab": f"prefabs/enemies/{UNIT_PREFAB[u]}", "id": uid, "name": f"Enemy {i}{chr(97 + j)} {UNIT_PREFAB[u]}",
                    "position": [r2(ux), 4 if u == "D" else 0, r2(uz)], "rotation": [0, yaw, 0]}
            if u in "WHB":
                sid = f"s{i}{chr(97 + j)}"
                children.append({"id": sid, "name": f"Spot {i}{chr(97 + j)}",
                                 "position": [r2(ux * 0.85 + p[0] * 0.15), 0, r2(uz - rnd.uniform(3, 5))]})
                unit["components"] = [{"type": "EnemyBase", "movePoint": "#" + sid}]
            children.append(unit)
        enemies_at.append({"name": f"Point {i}", "enemies": ids})

    # Buildings to defend, off to the sides of the way.
    kinds_b = ["Block", "Tower", "Hall"]
    nb = 2 if n <= 5 else 3
    for b in range(nb):
        i = 1 + (b * (n - 1)) // nb
        p = pts[min(i, n - 1)]
        side = -1 if b % 2 == 0 else 1
        children.append({"prefab": f"prefabs/buildings/{kinds_b[(index + b) % 3]}", "name": f"Building {b}",
                         "position": [r2(p[0] + side * rnd.uniform(17, 21)), 0, r2(p[2] + rnd.uniform(-4, 8))],
                         "rotation": [0, r2(rnd.uniform(-20, 20)), 0]})

    # Destructible props along the way.
    children += props(kind, pts, rnd)

    level = {"name": name, "components": [
        {"type": "LevelSettings", "difficulty": difficulty, "enemiesAtPoints": enemies_at,
         **dict(zip(("bronzeScore", "silverScore", "goldScore"), MEDALS[name]))},
        {"type": "SetPathDraw", "path": pts, "isShowPointsNumber": True, "gizmoRadius": 1.0},
        {"type": "AmbientSound", "place": BED[kind]}],
        "children": children}
    write(f"levels/{name}.json", level)


# What lies on a hill's flanks so it reads as its place's heap: broken concrete in the city, tumbled blocks of a
# breakwater in the harbour, slag lumps in the yard. Low on the flanks (1.8 m or more under the crest) and without
# colliders, so the crest stays the line of fire's only obstacle there.
DRESSING = {"city": ["Rubble", "Concrete", "TowerC"], "harbour": ["QuayEdge", "Breakwater", "Bollard"],
            "yard": ["Slag", "Gravel", "Rust"]}


def hill_dressing(kind, i, cx, cy, cz, radius, top, rnd):
    if kind not in DRESSING:
        return []
    out = []
    for k in range(7):
        a = rnd.uniform(0, 2 * math.pi)
        y = rnd.uniform(0.2, max(0.4, top - 1.8))
        rr = math.sqrt(max(radius * radius - (y - cy) ** 2, 0))
        size = rnd.uniform(0.7, 1.4)
        mat_ = mat(kind, rnd.choice(DRESSING[kind]))
        out.append(dict(box(f"Hill {i} block {k}", (cx + rr * math.cos(a), y, cz + rr * math.sin(a)),
                            (size * rnd.uniform(0.8, 1.6), size * 0.7, size), mat_), rotation=tilt(rnd, 25)))
    return out


def spread(count, rnd):
    if count == 1:
        return [rnd.uniform(-4, 4)]
    width = min(18, 6 * (count - 1))
    return [r2(-width / 2 + width * j / (count - 1) + rnd.uniform(-1.2, 1.2)) for j in range(count)]


def scenery(kind, length, rnd):
    out = []
    if kind == "city":
        for side in (-1, 1):
            out.append({"prefab": "prefabs/places/city/Kerb", "name": "Kerb", "position": [side * 13, 0, 120]})
            z = -20
            while z < length + 40:
                name = rnd.choice(["TowerBlock", "SlabBlock", "OldBlock"])
                h = rnd.uniform(0.5, 1.0)
                out.append({"prefab": f"prefabs/places/city/{name}", "name": name,
                            "position": [r2(side * rnd.uniform(44, 54)), 0, r2(z)], "scale": [1.2, r2(h), 1.4]})
                z += rnd.uniform(16, 22)
    elif kind == "harbour":
        for side in (-1, 1):
            z = 0
            while z < length:
                out.append({"prefab": "prefabs/places/harbour/Crane", "name": "Crane",
                            "position": [side * 27, 0, r2(z + rnd.uniform(0, 10))], "rotation": [0, 0 if side < 0 else 180, 0]})
                z += rnd.uniform(42, 60)
            for k in range(6):
                out.append({"prefab": "prefabs/places/harbour/Bollard", "name": "Bollard",
                            "position": [side * 31, 0, r2(k * length / 6)]})
    elif kind == "canyon":
        for side in (-1, 1):
            z = -10
            while z < length + 30:
                out.append({"prefab": "prefabs/places/canyon/Wall", "name": "Wall",
                            "position": [r2(side * rnd.uniform(34, 38)), 0, r2(z)],
                            "rotation": [0, r2(rnd.uniform(-12, 12)), 0], "scale": [1, r2(rnd.uniform(0.8, 1.4)), 1]})
                z += 40
        for k in range(3):
            out.append({"prefab": "prefabs/places/canyon/Spire", "name": "Spire",
                        "position": [r2(rnd.choice([-1, 1]) * rnd.uniform(24, 28)), 0, r2(rnd.uniform(20, length))]})
    elif kind == "yard":
        for side in (-1, 1):
            z = 10
            while z < length:
                out.append({"prefab": "prefabs/places/yard/Tank", "name": "Tank",
                            "position": [r2(side * rnd.uniform(34, 40)), 0, r2(z)]})
                z += rnd.uniform(30, 44)
            out.append({"prefab": "prefabs/places/yard/PipeRack", "name": "Pipe rack",
                        "position": [side * 26, 0, r2(rnd.uniform(30, length))]})
        out.append({"prefab": "prefabs/places/yard/Chimney", "name": "Chimney", "position": [r2(rnd.uniform(-50, 50)), 0, r2(length + 25)]})
        out.append({"prefab": "prefabs/places/yard/Chimney", "name": "Chimney", "position": [-46, 0, r2(length * 0.5)]})
    return out


PROPS = {
    "city": ["prefabs/props/LampPost", "prefabs/props/Crate", "prefabs/props/Fence", "prefabs/props/LampPost"],
    "harbour": ["prefabs/places/harbour/ContainerRed", "prefabs/places/harbour/ContainerBlue",
                "prefabs/places/harbour/ContainerGreen", "prefabs/props/Crate", "prefabs/props/LampPost"],
    "canyon": ["prefabs/places/canyon/Boulder", "prefabs/props/Rock", "prefabs/props/Tree", "prefabs/places/canyon/Boulder"],
    "yard": ["prefabs/places/yard/Drum", "prefabs/places/yard/Drum", "prefabs/props/Crate", "prefabs/props/Fence"],
}


def props(kind, pts, rnd):
    out = []
    for i, p in enumerate(pts):
        for side in (-1, 1):
            if rnd.random() < 0.75:
                path = rnd.choice(PROPS[kind])
                out.append({"prefab": path, "name": path.split("/")[-1] + f" {i}{'L' if side < 0 else 'R'}",
                            "position": [r2(p[0] + side * rnd.uniform(11, 14)), 0, r2(p[2] + rnd.uniform(2, 9))],
                            "rotation": [0, r2(rnd.uniform(0, 90)), 0]})
    return out


def write_lists():
    boot_path = os.path.join(ROOT, "scenes/Boot.json")
    boot = json.load(open(boot_path))
    gm = boot[0]["components"][0]
    names = {i: name for i, name, *_ in LEVELS}
    gm["levels"] = [f"@levels/{names[i]}" for i in sorted(names)]
    gm["randomLevels"] = [f"@levels/{names[i]}" for i in RANDOM_POOL]
    write("scenes/Boot.json", boot)


if __name__ == "__main__":
    parser = argparse.ArgumentParser(description="Writes the generated place pieces, palettes, layouts and level lists.")
    parser.add_argument("--out", metavar="DIR", help="content root to write into (default: the repository's content/)")
    args = parser.parse_args()
    if args.out:
        ROOT = args.out
    write_materials()
    write_pieces()
    write_kits()
    for row in LEVELS:
        make_level(*row)
    write_lists()
