import json, math

def r(v):
    """Round for tidy JSON."""
    if isinstance(v, float):
        v = round(v, 4)
        if v == int(v):
            return int(v)
    return v

def vec(x, y):
    return [r(x), r(y)]

def rect(cx, cy, w, h, color, rot=0, outline=None):
    p = {"shape": "rect", "center": vec(cx, cy), "size": vec(w, h), "color": color}
    if rot: p["rotation"] = r(rot)
    if outline: p["outlineColor"], p["outlineWidth"] = outline[0], r(outline[1])
    return p

def rrect(cx, cy, w, h, cr, color, rot=0, outline=None):
    p = {"shape": "roundedRect", "center": vec(cx, cy), "size": vec(w, h), "cornerRadius": r(cr), "color": color}
    if rot: p["rotation"] = r(rot)
    if outline: p["outlineColor"], p["outlineWidth"] = outline[0], r(outline[1])
    return p

def capsule(cx, cy, w, h, color, rot=0, outline=None):
    p = {"shape": "capsule", "center": vec(cx, cy), "size": vec(w, h), "color": color}
    if rot: p["rotation"] = r(rot)
    if outline: p["outlineColor"], p["outlineWidth"] = outline[0], r(outline[1])
    return p

def circle(cx, cy, rad, color, outline=None):
    p = {"shape": "circle", "center": vec(cx, cy), "radius": r(rad), "color": color}
    if outline: p["outlineColor"], p["outlineWidth"] = outline[0], r(outline[1])
    return p

def poly(points, color, outline=None, center=None):
    p = {"shape": "polygon", "points": [vec(x, y) for x, y in points], "color": color}
    if center: p["center"] = vec(*center)
    if outline: p["outlineColor"], p["outlineWidth"] = outline[0], r(outline[1])
    return p

def parts(*ps):
    ps = [p for p in ps if p]
    return ps[0] if len(ps) == 1 else {"parts": list(ps)}

def star(cx, cy, outer, inner, n, color, rot=90, outline=None):
    pts = []
    for i in range(2 * n):
        a = math.radians(rot + i * 180.0 / n)
        rad = outer if i % 2 == 0 else inner
        pts.append((cx + rad * math.cos(a), cy + rad * math.sin(a)))
    return poly(pts, color, outline)

def heart(cx, cy, s, color, outline=None):
    pts = []
    for i in range(24):
        t = 2 * math.pi * i / 24
        x = 16 * math.sin(t) ** 3
        y = 13 * math.cos(t) - 5 * math.cos(2 * t) - 2 * math.cos(3 * t) - math.cos(4 * t)
        pts.append((cx + x * s / 16, cy + y * s / 16))
    return poly(pts, color, outline)

# Key helpers
def rot(t, a, curve=None):
    k = {"time": r(t), "angle": r(a)}
    if curve: k["curve"] = curve
    return k

def xy(t, x=None, y=None, curve=None):
    k = {"time": r(t)}
    if x is not None: k["x"] = r(x)
    if y is not None: k["y"] = r(y)
    if curve: k["curve"] = curve
    return k

def att(t, name):
    return {"time": r(t), "name": name}

def alpha(t, a, curve=None):
    k = {"time": r(t), "alpha": r(a)}
    if curve: k["curve"] = curve
    return k

def col(t, c, curve=None):
    k = {"time": r(t), "color": c}
    if curve: k["curve"] = curve
    return k

SMOOTH = [0.42, 0, 0.58, 1]
EASE_OUT = [0.2, 0.6, 0.4, 1]
EASE_IN = [0.6, 0, 0.8, 0.4]

def wave(times_values, maker, curve=SMOOTH):
    """Keys from (time, value...) tuples, eased between them except the last."""
    out = []
    for i, tv in enumerate(times_values):
        last = i == len(times_values) - 1
        out.append(maker(*tv, curve=None if last else curve))
    return out

def write(path, data):
    text = json.dumps(data, indent=1, ensure_ascii=False)
    # Short arrays and key objects on one line keep the file readable.
    import re
    def collapse(m):
        inner = re.sub(r"\s+", " ", m.group(0))
        return inner.replace("[ ", "[").replace(" ]", "]").replace("{ ", "{ ").replace(" }", " }")
    text = re.sub(r"\[[^\[\]{}]*\]", collapse, text)
    text = re.sub(r"\{[^\[\]{}]*\}", collapse, text)
    text = re.sub(r"\{[^{}]*\[[^\[\]{}]*\][^{}]*\}", lambda m: re.sub(r"\s+", " ", m.group(0)) if len(m.group(0)) < 260 else m.group(0), text)
    with open(path, "w") as f:
        f.write(text + "\n")
