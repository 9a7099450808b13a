import sys, math
sys.path.insert(0, "/tmp/gen")
from common import *

START = (-1.3, -0.6)
END = (1.3, 0.6)
DX, DY = END[0] - START[0], END[1] - START[1]
LENGTH = math.hypot(DX, DY)
ANGLE = math.degrees(math.atan2(DY, DX))
SKIN = "#FFE0C2"
LINE = ("#3B2A20", 0.05)

hand = parts(
    capsule(0.0, -0.2, 0.15, 0.42, SKIN, outline=LINE),
    rrect(0.1, -0.55, 0.46, 0.44, 0.14, SKIN, outline=LINE),
    capsule(0.2, -0.42, 0.12, 0.26, SKIN, outline=LINE),
    capsule(0.31, -0.46, 0.11, 0.22, SKIN, outline=LINE),
    capsule(-0.16, -0.55, 0.12, 0.3, SKIN, rot=35, outline=LINE),
    rrect(0.1, -0.86, 0.4, 0.16, 0.04, "#4DA3E0", outline=LINE),
)
dashes = [capsule(x + 0.09, 0, 0.18, 0.08, "#FFFFFF") for x in [i * 0.32 for i in range(int(LENGTH / 0.32))]]

data = {
    "name": "tutorial",
    "bones": [
        {"name": "root"},
        {"name": "ring", "parent": "root", "x": START[0], "y": START[1]},
        {"name": "trail", "parent": "root", "x": START[0], "y": START[1], "rotation": round(ANGLE, 3)},
        {"name": "arrow", "parent": "root", "x": END[0], "y": END[1], "rotation": round(ANGLE, 3)},
        {"name": "hand", "parent": "root", "x": START[0], "y": START[1]},
    ],
    "slots": [
        {"name": "trail", "bone": "trail", "attachment": "dashes"},
        {"name": "arrow", "bone": "arrow", "attachment": "arrow"},
        {"name": "ring", "bone": "ring", "attachment": "ring"},
        {"name": "hand", "bone": "hand", "attachment": "hand"},
    ],
    "skins": {"default": {
        "trail": {"dashes": parts(*dashes)},
        "arrow": {"arrow": parts(poly([(0.05, 0), (-0.25, 0.2), (-0.18, 0), (-0.25, -0.2)], "#FFFFFF", ("#3B2A20", 0.03)))},
        "ring": {"ring": parts(circle(0, 0, 0.3, "#FFFFFF00", ("#FFFFFF", 0.07)), circle(0, 0, 0.12, "#FFFFFF80"))},
        "hand": {"hand": hand},
    }},
    "animations": {
        # Press, drag along the dashed path, let go; then a pause before it shows again.
        "tutorial": {
            "duration": 2.6,
            "bones": {
                "hand": {
                    "translate": [xy(0, 0.25, -0.35, EASE_OUT), xy(0.35, 0, 0), xy(0.5, 0, 0, SMOOTH), xy(1.5, DX, DY),
                                  xy(1.65, DX, DY, EASE_OUT), xy(2.0, DX + 0.25, DY - 0.35)],
                    "scale": [xy(0.35, 1, 1, SMOOTH), xy(0.48, 0.88, 0.88), xy(1.5, 0.88, 0.88, SMOOTH), xy(1.62, 1, 1)],
                },
                "ring": {"scale": [xy(0.4, 0.3, 0.3, EASE_OUT), xy(0.6, 1, 1)],
                         "translate": [xy(0, 0, 0), xy(0.5, 0, 0, SMOOTH), xy(1.5, DX, DY)]},
                "trail": {"scale": [xy(0.5, 0, 1, SMOOTH), xy(1.5, 1, 1)]},
            },
            "slots": {
                "hand": {"alpha": [alpha(0, 0, EASE_OUT), alpha(0.3, 1), alpha(1.7, 1, EASE_IN), alpha(2.0, 0)]},
                "ring": {"alpha": [alpha(0.38, 0), alpha(0.42, 1), alpha(1.5, 1, EASE_IN), alpha(1.7, 0)]},
                "arrow": {"alpha": [alpha(1.35, 0, EASE_OUT), alpha(1.5, 1), alpha(1.8, 1, EASE_IN), alpha(2.1, 0)]},
                "trail": {"alpha": [alpha(0, 1), alpha(1.8, 1, EASE_IN), alpha(2.1, 0)]},
            },
        },
    },
}
write(sys.argv[1], data)
