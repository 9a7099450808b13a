import math, sys
sys.path.insert(0, "/tmp/gen")
from common import *

HEAD_C = (0.02, 0.27)
HEAD_R = 0.3
EYES = [(0.06, 0.29), (0.2, 0.29)]
INK = "#1A1A1A"
OUT = "#141414"
LINE = 0.018

def arc(cx, cy, rad, a0, a1, n=14):
    return [(cx + rad * math.cos(math.radians(a0 + (a1 - a0) * i / n)), cy + rad * math.sin(math.radians(a0 + (a1 - a0) * i / n))) for i in range(n + 1)]

SKINS = {
    "skin_0": dict(outfit="#2B2D42", legs="#202236", accent="#8D99AE", belt="#D62828", band="#D62828", plate="#C0C7D1",
                   skin="#F2C9A0", hair="#1B1B2F", mask="#2B2D42", shoe="#15162A", hand="#2B2D42", sheath="#5C4033", style="hood"),
    "skin_1": dict(outfit="#1D4E89", legs="#163D6B", accent="#F4F4F4", belt="#F4F4F4", band="#FFFFFF", plate="#9AA5B1",
                   skin="#F5D0A9", hair="#4A2F1B", mask=None, shoe="#0F2A47", hand="#F5D0A9", sheath="#2D3142", style="hair"),
    "skin_2": dict(outfit="#B3261E", legs="#8C1D17", accent="#F2B705", belt="#F2B705", band="#F2B705", plate="#FFF1B5",
                   skin="#EBB98A", hair="#2A0E0B", mask="#8C1D17", shoe="#3B0D0A", hand="#8C1D17", sheath="#2A0E0B", style="hood"),
    "skin_3": dict(outfit="#3A5A40", legs="#2E4632", accent="#A3B18A", belt="#6B4226", band="#6B4226", plate="#DAD7CD",
                   skin="#E0B48C", hair="#344E41", mask="#344E41", shoe="#1E2D22", hand="#3A5A40", sheath="#6B4226", style="hood", leaf=True),
    "skin_4": dict(outfit="#E8EEF2", legs="#C9D3DA", accent="#7FB7E6", belt="#7FB7E6", band="#3D8FD6", plate="#FFFFFF",
                   skin="#F7D9BF", hair="#F4F6F8", mask=None, shoe="#8C9BA8", hand="#E8EEF2", sheath="#3D8FD6", style="hair"),
    "skin_5": dict(outfit="#5A189A", legs="#3C096C", accent="#FF8FAB", belt="#FF8FAB", band="#FF4D8D", plate="#FFD6E0",
                   skin="#F6CFAE", hair="#240046", mask="#3C096C", shoe="#240046", hand="#5A189A", sheath="#10002B", style="hood", long_tail=True),
    "skin_6": dict(outfit="#F77F00", legs="#D66A00", accent="#FCBF49", belt="#003049", band="#003049", plate="#EAE2B7",
                   skin="#E9B384", hair="#5C2E00", mask=None, shoe="#003049", hand="#F77F00", sheath="#003049", style="spiky"),
    "skin_7": dict(outfit="#6C757D", legs="#495057", accent="#ADB5BD", belt="#343A40", band="#D4A373", plate="#BC8A5F",
                   skin="#E8B98F", hair="#212529", mask="#343A40", shoe="#212529", hand="#6C757D", sheath="#343A40", style="hat"),
}

def o(width=LINE):
    return (OUT, width)

def head_parts(c):
    cx, cy = HEAD_C
    face = circle(cx, cy, HEAD_R, c["skin"], o())
    style = c["style"]
    if style == "hood":
        # Hood over the top and back of the head; the face shows below the headband.
        cap = arc(cx, cy, HEAD_R + 0.006, 8, 245) + [(-0.05, 0.16), (-0.02, 0.33)]
        return [face, poly(cap, c["hair"], o())]
    if style == "spiky":
        pts = []
        for i, a in enumerate(range(8, 250, 22)):
            rad = HEAD_R + (0.11 if i % 2 == 1 else 0.0)
            pts.append((cx + rad * math.cos(math.radians(a)), cy + rad * math.sin(math.radians(a))))
        pts += [(-0.05, 0.17), (0.0, 0.33)]
        return [face, poly(pts, c["hair"], o())]
    # Hair: a fringe over the forehead and hair at the back.
    cap = arc(cx, cy, HEAD_R + 0.01, 5, 240) + [(-0.07, 0.2), (0.05, 0.4), (0.14, 0.36), (0.2, 0.41)]
    return [face, poly(cap, c["hair"], o())]

def band_parts(c):
    if c["style"] == "hat":
        return [
            poly([(-0.46, 0.45), (0.5, 0.45), (0.24, 0.56), (0.04, 0.72), (-0.2, 0.56)], c["band"], o()),
            rect(0.02, 0.475, 0.5, 0.045, c["plate"]),
        ]
    return [
        poly([(-0.275, 0.36), (-0.245, 0.44), (0.03, 0.438), (0.275, 0.415), (0.312, 0.34), (0.03, 0.352)], c["band"], o()),
        rrect(0.21, 0.385, 0.13, 0.075, 0.02, c["plate"], rot=-12, outline=o(0.012)),
        rect(0.21, 0.385, 0.07, 0.012, c["hair"] if c["style"] != "hood" else "#7A7F87", rot=-12),
    ]

def tail_parts(c):
    if c["style"] == "hat":
        # A topknot ponytail under the hat.
        return [poly([(0.0, 0.05), (-0.2, 0.02), (-0.3, -0.08), (-0.22, -0.05), (0.0, -0.03)], c["hair"], o())]
    k = 1.6 if c.get("long_tail") else 1.0
    return [
        poly([(0.0, 0.03), (-0.26 * k, 0.07), (-0.3 * k, 0.0), (-0.02, -0.02)], c["band"], o()),
        poly([(0.0, 0.0), (-0.2 * k, -0.1 * k), (-0.22 * k, -0.17 * k), (0.0, -0.04)], c["band"], o()),
        circle(0.0, 0.0, 0.04, c["band"], o()),
    ]

def mask_parts(c):
    if not c["mask"]:
        return []
    cx, cy = HEAD_C
    pts = [(-0.12, 0.215)] + arc(cx, cy, HEAD_R + 0.004, -9, -118, 12)[::-1][::-1]
    pts = [(-0.12, 0.215), (0.32, 0.215)] + arc(cx, cy, HEAD_R + 0.004, -10, -120, 12)
    return [poly(pts, c["mask"], o())]

def body_parts(c):
    ps = [
        rrect(0.0, 0.17, 0.36, 0.4, 0.12, c["outfit"], outline=o()),
        poly([(-0.03, 0.37), (0.13, 0.37), (0.07, 0.22)], c["accent"]),
    ]
    if c.get("leaf"):
        ps.append(poly([(-0.16, 0.3), (-0.06, 0.36), (-0.1, 0.26)], "#588157"))
    return ps

def skin_attachments(c):
    s = {
        "leg_back": {"leg": parts(capsule(0, -0.15, 0.13, 0.34, c["legs"], outline=o()))},
        "leg_front": {"leg": parts(capsule(0, -0.15, 0.13, 0.34, c["legs"], outline=o()))},
        "foot_back": {"foot": parts(rrect(0.04, -0.09, 0.2, 0.1, 0.045, c["shoe"], outline=o()))},
        "foot_front": {"foot": parts(rrect(0.04, -0.09, 0.2, 0.1, 0.045, c["shoe"], outline=o()))},
        "scabbard": {
            "scabbard": parts(rrect(-0.08, 0.18, 0.07, 0.62, 0.03, c["sheath"], rot=30, outline=o()),
                              rect(-0.28, 0.52, 0.05, 0.15, "#2F2F2F", rot=30, outline=o(0.01)), rect(-0.24, 0.455, 0.13, 0.03, "#C9A227", rot=30, outline=o(0.01))),
            "scabbard_empty": parts(rrect(-0.08, 0.18, 0.07, 0.62, 0.03, c["sheath"], rot=30, outline=o())),
        },
        "body": {"body": parts(*body_parts(c))},
        "belt": {"belt": parts(rect(0.0, 0.05, 0.37, 0.07, c["belt"], outline=o(0.012)), circle(-0.1, 0.05, 0.04, c["belt"], o(0.012)))},
        "arm_back": {"upper_arm": parts(capsule(0, -0.1, 0.11, 0.28, c["outfit"], outline=o()))},
        "arm_front": {"upper_arm": parts(capsule(0, -0.1, 0.11, 0.28, c["outfit"], outline=o()))},
        "hand_back": {"hand": parts(circle(0, -0.03, 0.065, c["hand"], o()))},
        "hand_front": {"hand": parts(circle(0, -0.03, 0.065, c["hand"], o()))},
        "head": {"head": parts(*head_parts(c))},
        "mask": {"mask": {"parts": mask_parts(c)} if not c["mask"] else parts(*mask_parts(c))},
        "band": {"band": parts(*band_parts(c))},
        "tail": {"tail": parts(*tail_parts(c))},
    }
    return s

def eye_pair(make):
    return parts(*[p for (x, y) in EYES for p in make(x, y)])

def shared_attachments():
    sweat = poly([(0.0, 0.07), (0.035, 0.0), (0.03, -0.03), (0.0, -0.045), (-0.03, -0.03), (-0.035, 0.0)], "#8ED1FC", o(0.012))
    return {
        "eyes": {
            "eyes_open": eye_pair(lambda x, y: [rrect(x, y, 0.055, 0.085, 0.027, INK), circle(x + 0.01, y + 0.02, 0.012, "#FFFFFF")]),
            "eyes_closed": eye_pair(lambda x, y: [rrect(x, y - 0.01, 0.07, 0.018, 0.009, INK)]),
            "eyes_wide": eye_pair(lambda x, y: [circle(x, y, 0.05, "#FFFFFF", (INK, 0.014)), circle(x + 0.01, y, 0.018, INK)]),
            "eyes_sad": eye_pair(lambda x, y: [rrect(x, y - 0.015, 0.06, 0.02, 0.01, INK),
                                               rect(x, y + 0.05, 0.07, 0.016, INK, rot=(18 if x > 0.1 else -18))]),
            "eyes_happy": eye_pair(lambda x, y: [poly([(x - 0.04, y - 0.02), (x, y + 0.03), (x + 0.04, y - 0.02), (x + 0.028, y - 0.028),
                                                       (x, y + 0.008), (x - 0.028, y - 0.028)], INK)]),
            "eyes_x": eye_pair(lambda x, y: [rect(x, y, 0.08, 0.018, INK, rot=45), rect(x, y, 0.08, 0.018, INK, rot=-45)]),
            "eyes_heart": eye_pair(lambda x, y: [heart(x, y, 0.05, "#E5383B"), circle(x - 0.01, y - 0.1, 0.03, "#FFB3C1")]),
            "eyes_angry": eye_pair(lambda x, y: [rrect(x, y - 0.01, 0.055, 0.06, 0.02, INK),
                                                 rect(x, y + 0.045, 0.075, 0.02, INK, rot=(-22 if x > 0.1 else 22))]),
        },
        "mouth": {
            "mouth_smile": parts(poly([(0.1, 0.16), (0.2, 0.16), (0.185, 0.135), (0.15, 0.122), (0.115, 0.135)], "#7A2E2E")),
            "mouth_open": parts(poly([(0.09, 0.17), (0.21, 0.17), (0.2, 0.12), (0.15, 0.095), (0.1, 0.12)], "#7A2E2E", (INK, 0.01)),
                                poly([(0.115, 0.115), (0.185, 0.115), (0.15, 0.1)], "#E56B6F")),
            "mouth_o": parts(circle(0.15, 0.14, 0.035, "#7A2E2E", (INK, 0.01))),
            "mouth_sad": parts(poly([(0.1, 0.12), (0.115, 0.145), (0.15, 0.158), (0.185, 0.145), (0.2, 0.12), (0.15, 0.138)], "#7A2E2E")),
        },
        "tear": {"tears": parts(poly([(0.0, 0.05), (0.025, 0.0), (0.02, -0.025), (0.0, -0.035), (-0.02, -0.025), (-0.025, 0.0)], "#6EC6FF", o(0.01)))},
        "fx": {
            "heart": parts(heart(0, 0, 0.11, "#FF4D6D", o(0.014))),
            "sweat": parts(sweat),
        },
        "dizzy": {
            "stars": parts(*[star(0.34 * math.cos(math.radians(a)), 0.34 * math.sin(math.radians(a)), 0.07, 0.03, 5, "#FFD60A", outline=o(0.01))
                             for a in (90, 210, 330)]),
        },
        "sword": {"sword": parts(
            rect(0, 0.0, 0.05, 0.15, "#2F2F2F"),
            rect(0, -0.085, 0.13, 0.03, "#C9A227", outline=o(0.01)),
            poly([(-0.024, -0.1), (0.024, -0.1), (0.024, -0.58), (0.0, -0.66), (-0.024, -0.6)], "#E9ECEF", o(0.012)),
        )},
    }

BONES = [
    {"name": "root"},
    {"name": "hip", "parent": "root", "y": 0.42},
    {"name": "torso", "parent": "hip"},
    {"name": "leg_back", "parent": "hip", "x": -0.07, "y": 0.02, "length": 0.3},
    {"name": "foot_back", "parent": "leg_back", "y": -0.3},
    {"name": "leg_front", "parent": "hip", "x": 0.07, "y": 0.02, "length": 0.3},
    {"name": "foot_front", "parent": "leg_front", "y": -0.3},
    {"name": "head", "parent": "torso", "y": 0.36},
    {"name": "band_tail", "parent": "head", "x": -0.25, "y": 0.4},
    {"name": "tear", "parent": "head", "x": 0.215, "y": 0.2},
    {"name": "fx", "parent": "head", "x": 0.12, "y": 0.7},
    {"name": "dizzy", "parent": "head", "x": 0.02, "y": 0.27},
    {"name": "dizzy_spin", "parent": "dizzy"},
    {"name": "arm_back", "parent": "torso", "x": -0.06, "y": 0.31, "length": 0.22},
    {"name": "hand_back", "parent": "arm_back", "y": -0.22},
    {"name": "arm_front", "parent": "torso", "x": 0.06, "y": 0.31, "length": 0.22},
    {"name": "hand_front", "parent": "arm_front", "y": -0.22},
    {"name": "sword", "parent": "hand_front", "y": -0.02},
]

SLOTS = [
    {"name": "tail", "bone": "band_tail", "attachment": "tail"},
    {"name": "arm_back", "bone": "arm_back", "attachment": "upper_arm"},
    {"name": "hand_back", "bone": "hand_back", "attachment": "hand"},
    {"name": "scabbard", "bone": "torso", "attachment": "scabbard"},
    {"name": "leg_back", "bone": "leg_back", "attachment": "leg"},
    {"name": "foot_back", "bone": "foot_back", "attachment": "foot"},
    {"name": "leg_front", "bone": "leg_front", "attachment": "leg"},
    {"name": "foot_front", "bone": "foot_front", "attachment": "foot"},
    {"name": "body", "bone": "torso", "attachment": "body"},
    {"name": "belt", "bone": "torso", "attachment": "belt"},
    {"name": "head", "bone": "head", "attachment": "head"},
    {"name": "eyes", "bone": "head", "attachment": "eyes_open"},
    {"name": "mouth", "bone": "head", "attachment": "mouth_smile"},
    {"name": "mask", "bone": "head", "attachment": "mask"},
    {"name": "band", "bone": "head", "attachment": "band"},
    {"name": "tear", "bone": "tear"},
    {"name": "sword", "bone": "sword"},
    {"name": "arm_front", "bone": "arm_front", "attachment": "upper_arm"},
    {"name": "hand_front", "bone": "hand_front", "attachment": "hand"},
    {"name": "fx", "bone": "fx"},
    {"name": "dizzy", "bone": "dizzy_spin"},
]

def loop_rot(period, values, curve=SMOOTH):
    """Evenly spaced rotation keys whose last equals the first, so the loop is seamless."""
    n = len(values)
    return [rot(period * i / n, v, curve) for i, v in enumerate(values)] + [rot(period, values[0])]

def loop_xy(period, values, curve=SMOOTH):
    n = len(values)
    return [xy(period * i / n, x, y, curve) for i, (x, y) in enumerate(values)] + [xy(period, values[0][0], values[0][1])]

def face(eyes, mouth, *extra):
    s = {"eyes": {"attachment": [att(0, eyes)]}, "mouth": {"attachment": [att(0, mouth)]}}
    for name, timelines in extra:
        s.setdefault(name, {}).update(timelines)
    return s

def arms_behind():
    names = [sl["name"] for sl in SLOTS if sl["name"] not in ("arm_front", "hand_front")]
    at = names.index("hand_back") + 1
    return names[:at] + ["arm_front", "hand_front"] + names[at:]

def animations():
    A = {}
    # Standing, breathing, blinking now and then.
    A["idle"] = {
        "bones": {
            "hip": {"translate": loop_xy(1.6, [(0, 0), (0, -0.012)])},
            "head": {"rotate": loop_rot(1.6, [0, 2.5]), "translate": loop_xy(1.6, [(0, 0), (0, -0.006)])},
            "arm_front": {"rotate": loop_rot(1.6, [8, 4])},
            "arm_back": {"rotate": loop_rot(1.6, [-6, -2])},
            "band_tail": {"rotate": loop_rot(1.6, [-4, 14])},
        },
        "slots": {"eyes": {"attachment": [att(0, "eyes_open"), att(1.3, "eyes_closed"), att(1.42, "eyes_open")]},
                  "mouth": {"attachment": [att(0, "mouth_smile")]}},
    }
    # Pulled along the rope: leaning in, both hands on the rope ahead, legs and headband trailing.
    A["dichuyen"] = {
        "bones": {
            "hip": {"rotate": loop_rot(0.5, [-28, -24])},
            "head": {"rotate": [rot(0, 12)]},
            "arm_front": {"rotate": loop_rot(0.5, [150, 144])},
            "arm_back": {"rotate": loop_rot(0.5, [132, 138])},
            "leg_front": {"rotate": loop_rot(0.5, [-25, -40])},
            "leg_back": {"rotate": loop_rot(0.5, [-55, -40])},
            "foot_front": {"rotate": [rot(0, -20)]},
            "foot_back": {"rotate": [rot(0, -25)]},
            "band_tail": {"rotate": loop_rot(0.5, [-14, 10, -6, 14])},
        },
        "slots": face("eyes_angry", "mouth_smile"),
    }
    # Hanging from a ceiling by both hands, swinging a little.
    A["bamtuong2"] = {
        "bones": {
            "hip": {"rotate": loop_rot(1.4, [-4, 4])},
            # Stretched so the hands grip above the head.
            "arm_front": {"rotate": loop_rot(1.4, [176, 184]), "scale": [xy(0, 1, 3)]},
            "arm_back": {"rotate": loop_rot(1.4, [-166, -174]), "scale": [xy(0, 1, 3)]},
            "hand_front": {"scale": [xy(0, 1, 1 / 3)]},
            "hand_back": {"scale": [xy(0, 1, 1 / 3)]},
            "leg_front": {"rotate": loop_rot(1.4, [12, -6])},
            "leg_back": {"rotate": loop_rot(1.4, [-10, 6])},
            "foot_front": {"rotate": [rot(0, -25)]},
            "foot_back": {"rotate": [rot(0, -25)]},
            "head": {"rotate": loop_rot(1.4, [6, 2])},
            "band_tail": {"rotate": loop_rot(1.4, [-62, -54])},
        },
        "slots": face("eyes_open", "mouth_smile"),
        # Both arms go up behind the head, so the face stays in view.
        "drawOrder": [{"time": 0, "order": arms_behind()}],
    }
    # Clinging to a wall ahead: hands up on the edge, knees drawn up against it.
    A["bamtuong1"] = {
        "bones": {
            "hip": {"rotate": loop_rot(1.4, [10, 7]), "translate": loop_xy(1.4, [(0, 0.02), (0, 0.0)])},
            "arm_front": {"rotate": loop_rot(1.4, [122, 116])},
            "arm_back": {"rotate": loop_rot(1.4, [110, 104])},
            "leg_front": {"rotate": loop_rot(1.4, [62, 58])},
            "leg_back": {"rotate": loop_rot(1.4, [42, 38])},
            "foot_front": {"rotate": [rot(0, -50)]},
            "foot_back": {"rotate": [rot(0, -40)]},
            "head": {"rotate": loop_rot(1.4, [-4, 0])},
            "band_tail": {"rotate": loop_rot(1.4, [-30, -18])},
        },
        "slots": face("eyes_open", "mouth_smile"),
    }
    # Smitten: swaying, hands together, a heart beating over the head.
    A["hapdan"] = {
        "bones": {
            "hip": {"rotate": loop_rot(1.2, [-5, 5])},
            "head": {"rotate": loop_rot(1.2, [8, -4])},
            "arm_front": {"rotate": loop_rot(1.2, [58, 66])},
            "arm_back": {"rotate": loop_rot(1.2, [70, 62])},
            "fx": {"scale": [xy(0, 0.8, 0.8, EASE_OUT), xy(0.15, 1.25, 1.25, SMOOTH), xy(0.4, 0.95, 0.95, EASE_OUT), xy(0.55, 1.2, 1.2, SMOOTH),
                             xy(0.9, 0.8, 0.8), xy(1.2, 0.8, 0.8)],
                   "translate": [xy(0, 0, 0, SMOOTH), xy(0.6, 0, 0.06, SMOOTH), xy(1.2, 0, 0)]},
            "band_tail": {"rotate": loop_rot(1.2, [0, 16])},
        },
        "slots": face("eyes_heart", "mouth_smile", ("fx", {"attachment": [att(0, "heart")]})),
    }
    # Crying: head bowed, a hand wiping tears, shoulders shaking.
    A["thua"] = {
        "bones": {
            "torso": {"rotate": loop_rot(1.0, [-2, 2, -2, 2])},
            "head": {"rotate": loop_rot(1.0, [-12, -8])},
            "arm_front": {"rotate": loop_rot(1.0, [142, 150])},
            "arm_back": {"rotate": loop_rot(1.0, [-4, 0])},
            "tear": {"translate": [xy(0, 0, 0, EASE_IN), xy(0.5, 0, -0.2), xy(0.5001, 0, 0, EASE_IN), xy(1.0, 0, -0.2)]},
            "band_tail": {"rotate": loop_rot(1.0, [-30, -24])},
        },
        "slots": face("eyes_sad", "mouth_sad",
                      ("tear", {"attachment": [att(0, "tears")],
                                "alpha": [alpha(0, 1), alpha(0.4, 1), alpha(0.5, 0), alpha(0.5001, 1), alpha(0.9, 1), alpha(1.0, 0)]})),
    }
    # Laughing on a win: little hops with both arms up.
    A["thang"] = {
        "bones": {
            "root": {"translate": [xy(0, 0, 0, EASE_OUT), xy(0.25, 0, 0.2, EASE_IN), xy(0.5, 0, 0), xy(0.8, 0, 0)]},
            "hip": {"scale": [xy(0, 1, 1), xy(0.5, 1, 1, EASE_OUT), xy(0.58, 1.06, 0.92, SMOOTH), xy(0.8, 1, 1)]},
            "arm_front": {"rotate": loop_rot(0.8, [150, 165])},
            "arm_back": {"rotate": loop_rot(0.8, [-150, -165])},
            "leg_front": {"rotate": [rot(0, 0, SMOOTH), rot(0.25, 22, SMOOTH), rot(0.5, 0), rot(0.8, 0)]},
            "leg_back": {"rotate": [rot(0, 0, SMOOTH), rot(0.25, -18, SMOOTH), rot(0.5, 0), rot(0.8, 0)]},
            "head": {"rotate": loop_rot(0.8, [4, -4])},
            "band_tail": {"rotate": [rot(0, 0, SMOOTH), rot(0.25, -30, SMOOTH), rot(0.5, 10, SMOOTH), rot(0.8, 0)]},
        },
        "slots": face("eyes_happy", "mouth_open"),
    }
    # A sword slash: raise, wind back over the head, cut down forward, recover.
    A["chem"] = {
        "bones": {
            "arm_front": {"rotate": [rot(0, 165, SMOOTH), rot(0.18, 200, EASE_IN), rot(0.3, 75, EASE_OUT), rot(0.45, 60, SMOOTH), rot(0.6, 165)]},
            "hand_front": {"rotate": [rot(0, 0), rot(0.3, -20, SMOOTH), rot(0.6, 0)]},
            "arm_back": {"rotate": [rot(0, -20, SMOOTH), rot(0.3, 40, SMOOTH), rot(0.6, -20)]},
            "hip": {"rotate": [rot(0, 0, SMOOTH), rot(0.18, 8, EASE_IN), rot(0.3, -16, SMOOTH), rot(0.6, 0)]},
            "leg_front": {"rotate": [rot(0, 0, SMOOTH), rot(0.3, 28, SMOOTH), rot(0.6, 0)]},
            "leg_back": {"rotate": [rot(0, 0, SMOOTH), rot(0.3, -20, SMOOTH), rot(0.6, 0)]},
            "band_tail": {"rotate": [rot(0, 0, SMOOTH), rot(0.3, -25, SMOOTH), rot(0.6, 0)]},
        },
        "slots": face("eyes_angry", "mouth_open",
                      ("sword", {"attachment": [att(0, "sword")]}),
                      ("scabbard", {"attachment": [att(0, "scabbard_empty")]})),
        "events": [{"time": 0.3, "name": "hit"}],
    }
    # Startled: leaning back, hands up, trembling, a drop of sweat.
    A["ngacnhien"] = {
        "bones": {
            "hip": {"rotate": [rot(0, 9)]},
            "root": {"translate": [xy(i * 0.05, (0.012 if i % 2 else -0.012), 0) for i in range(16)] + [xy(0.8, -0.012, 0)]},
            "arm_front": {"rotate": loop_rot(0.8, [138, 130])},
            "arm_back": {"rotate": loop_rot(0.8, [-140, -132])},
            "head": {"rotate": [rot(0, 6)]},
            "fx": {"translate": [xy(0, 0.18, -0.12, EASE_IN), xy(0.8, 0.18, -0.24)]},
            "band_tail": {"rotate": loop_rot(0.8, [-20, -10])},
        },
        "slots": face("eyes_wide", "mouth_o",
                      ("fx", {"attachment": [att(0, "sweat")], "alpha": [alpha(0, 1), alpha(0.6, 1), alpha(0.8, 0)]})),
    }
    # Knocked out: flat on the back, stars circling the head, a foot twitching.
    A["die"] = {
        "bones": {
            "root": {"rotate": [rot(0, 90)], "translate": [xy(0, 0.6, 0.27)]},
            "arm_front": {"rotate": [rot(0, 70)]},
            "arm_back": {"rotate": [rot(0, -40)]},
            "leg_front": {"rotate": [rot(0, 12)]},
            "leg_back": {"rotate": [rot(0, -8)]},
            "foot_front": {"rotate": [rot(0, 0, SMOOTH), rot(0.6, 18, SMOOTH), rot(1.2, 0)]},
            "head": {"rotate": [rot(0, 8)]},
            # The stars' ring lies flat above the head (the head's +x is up while lying on the back).
            "dizzy": {"translate": [xy(0, 0.46, 0)], "scale": [xy(0, 0.5, 1)]},
            "dizzy_spin": {"rotate": [rot(0, 0), rot(1.2, 360)]},
            "band_tail": {"rotate": [rot(0, -88)]},
        },
        "slots": face("eyes_x", "mouth_o", ("dizzy", {"attachment": [att(0, "stars")]})),
    }
    return A

def build():
    skins = {"default": {}}
    shared = shared_attachments()
    base = skin_attachments(SKINS["skin_0"])
    for slot, atts in list(base.items()) + list(shared.items()):
        skins["default"].setdefault(slot, {}).update(atts)
    for name, c in SKINS.items():
        skins[name] = skin_attachments(c)
    return {
        "name": "ninja",
        "bones": BONES,
        "slots": SLOTS,
        "skins": skins,
        "animations": animations(),
        "defaultMix": 0.1,
        "mixes": [{"from": a, "to": "die", "duration": 0.25} for a in ["idle", "dichuyen", "bamtuong1", "bamtuong2", "hapdan", "thua", "thang", "chem", "ngacnhien"]],
    }

if __name__ == "__main__":
    write(sys.argv[1], build())
