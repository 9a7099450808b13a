import sys, math
sys.path.insert(0, "/tmp/gen")
from common import *

NAVY = "#14162B"
TRIM = "#D62828"
OPEN = 14.0    # door centre when off screen (canvas units / 100)
SHUT = 6.0     # door centre when the two meet in the middle

def door(side):
    # Wider and taller than the 10.8 × 19.2 reference screen, so other aspect ratios are covered too.
    edge = 5.95 * side
    return parts(rect(0, 0, 12, 30, NAVY),
                 rect(edge, 0, 0.12, 30, TRIM),
                 rect(edge - 0.35 * side, 0, 0.04, 30, "#2A2E52"))

def shuriken():
    pts = []
    for i in range(8):
        a = math.radians(45 + i * 45)
        rad = 2.0 if i % 2 == 0 else 0.62
        pts.append((rad * math.cos(a), rad * math.sin(a)))
    return parts(poly(pts, "#E9ECEF", ("#0B0C18", 0.08)), circle(0, 0, 0.26, NAVY))

data = {
    "name": "fade",
    "bones": [
        {"name": "root"},
        {"name": "door_left", "parent": "root", "x": -OPEN},
        {"name": "door_right", "parent": "root", "x": OPEN},
        {"name": "emblem", "parent": "root"},
    ],
    "slots": [
        {"name": "door_left", "bone": "door_left", "attachment": "door_left"},
        {"name": "door_right", "bone": "door_right", "attachment": "door_right"},
        {"name": "emblem", "bone": "emblem", "attachment": "shuriken", "color": "#FFFFFF00"},
    ],
    "skins": {"default": {
        "door_left": {"door_left": door(1)},
        "door_right": {"door_right": door(-1)},
        "emblem": {"shuriken": shuriken()},
    }},
    "animations": {
        # Covers the screen: the doors slide in and meet, then the emblem spins up on the seam.
        "fade_in": {
            "bones": {
                "door_left": {"translate": [xy(0, 0, 0, EASE_IN), xy(0.3, OPEN - SHUT, 0)]},
                "door_right": {"translate": [xy(0, 0, 0, EASE_IN), xy(0.3, SHUT - OPEN, 0)]},
                "emblem": {"scale": [xy(0.22, 0, 0, EASE_OUT), xy(0.38, 1.2, 1.2, SMOOTH), xy(0.45, 1, 1)],
                           "rotate": [rot(0.22, 0, EASE_OUT), rot(0.45, -180)]},
            },
            "slots": {"emblem": {"alpha": [alpha(0.22, 0), alpha(0.26, 1)]}},
        },
        # Uncovers it: the emblem spins away, then the doors open.
        "fade_out": {
            "bones": {
                "door_left": {"translate": [xy(0, OPEN - SHUT, 0), xy(0.12, OPEN - SHUT, 0, EASE_IN), xy(0.5, 0, 0)]},
                "door_right": {"translate": [xy(0, SHUT - OPEN, 0), xy(0.12, SHUT - OPEN, 0, EASE_IN), xy(0.5, 0, 0)]},
                "emblem": {"scale": [xy(0, 1, 1, EASE_IN), xy(0.15, 0, 0)],
                           "rotate": [rot(0, 0, EASE_IN), rot(0.15, -120)]},
            },
            "slots": {"emblem": {"alpha": [alpha(0, 1), alpha(0.12, 1), alpha(0.15, 0)]}},
        },
    },
}
write(sys.argv[1], data)
