#!/usr/bin/env python3
"""Draws the game's icon, content/Icon/kunaido.png (256 x 256, RGBA): a kunai on its rope against the
night sky and the moon, in the game's own colours. Plain Python (zlib only), anti-aliased by drawing
at four times the size and averaging.

    tools/icon.py [SIZE]
"""
import math
import os
import struct
import sys
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "content", "Icon", "kunaido.png")

NIGHT = (0.09, 0.10, 0.20)
SKY = (0.18, 0.17, 0.33)
MOON = (0.96, 0.90, 0.72)
ROPE = (0.98, 0.94, 0.86)
STEEL = (0.78, 0.82, 0.88)
STEEL_DARK = (0.42, 0.46, 0.55)
RIBBON = (0.80, 0.22, 0.20)
INK = (0.16, 0.13, 0.24)


def inside_rounded(x, y, r):
    dx = max(abs(x - 0.5) - (0.5 - r), 0)
    dy = max(abs(y - 0.5) - (0.5 - r), 0)
    return dx * dx + dy * dy <= r * r


def dist_segment(px, py, ax, ay, bx, by):
    vx, vy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
    cx, cy = ax + t * vx, ay + t * vy
    return math.hypot(px - cx, py - cy)


def in_polygon(px, py, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > py) != (yj > py) and px < (xj - xi) * (py - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


# The kunai points down-right; the rope trails from its ring up to the top left in a curve.
ANGLE = math.radians(-40)
AX, AY = math.cos(ANGLE), math.sin(ANGLE)
NX, NY = -AY, AX


def along(t, s):
    cx, cy = 0.56, 0.58
    return cx + AX * t + NX * s, cy - (AY * t + NY * s)


BLADE = [along(0.30, 0.0), along(0.02, 0.085), along(-0.02, 0.0), along(0.02, -0.085)]
BLADE_HALF = [along(0.30, 0.0), along(0.02, 0.085), along(-0.02, 0.0)]
GRIP_A, GRIP_B = along(-0.02, 0.0), along(-0.17, 0.0)
RING = along(-0.215, 0.0)
ROPE_PTS = [(0.10 + 0.9 * u * 0.42, 0.12 + (0.35 * u * u) + 0.06 * math.sin(u * 3.0)) for u in [i / 40 for i in range(41)]]
ROPE_PTS.append(RING)


def colour_at(x, y):
    if not inside_rounded(x, y, 0.2):
        return None
    # Sky: darker towards the top.
    t = y
    c = tuple(NIGHT[i] * (1 - t) + SKY[i] * t for i in range(3))
    mx, my, mr = 0.30, 0.32, 0.17
    d = math.hypot(x - mx, y - my)
    if d < mr * 1.35:
        glow = max(0.0, 1 - (d - mr) / (mr * 0.35)) * 0.25 if d > mr else 0
        c = tuple(c[i] * (1 - glow) + MOON[i] * glow for i in range(3))
    if d <= mr:
        c = MOON
    for i in range(len(ROPE_PTS) - 1):
        if dist_segment(x, y, *ROPE_PTS[i], *ROPE_PTS[i + 1]) < 0.016:
            c = ROPE
            break
    if math.hypot(x - RING[0], y - RING[1]) < 0.045 and math.hypot(x - RING[0], y - RING[1]) > 0.022:
        c = STEEL
    if dist_segment(x, y, *GRIP_A, *GRIP_B) < 0.03:
        c = INK
    for k in range(4):
        gx, gy = along(-0.05 - k * 0.035, 0.0)
        if dist_segment(x, y, gx + NX * 0.03, gy - NY * 0.03, gx - NX * 0.03, gy + NY * 0.03) < 0.008:
            c = RIBBON
    if in_polygon(x, y, BLADE):
        c = STEEL_DARK if in_polygon(x, y, BLADE_HALF) else STEEL
    return c


def render(size):
    ss = 4
    rows = []
    for py in range(size):
        row = bytearray([0])
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(ss):
                for sx in range(ss):
                    c = colour_at((px + (sx + 0.5) / ss) / size, (py + (sy + 0.5) / ss) / size)
                    if c is not None:
                        acc[0] += c[0]; acc[1] += c[1]; acc[2] += c[2]; acc[3] += 1
            n = ss * ss
            a = acc[3] / n
            if acc[3] > 0:
                row += bytes(int(round(255 * acc[i] / acc[3])) for i in range(3))
            else:
                row += b"\0\0\0"
            row.append(int(round(255 * a)))
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, data):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(data, 9)) + chunk(b"IEND", b""))


def main():
    size = int(sys.argv[1]) if len(sys.argv) > 1 else 256
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "wb") as f:
        f.write(png(size, render(size)))
    print(OUT)


if __name__ == "__main__":
    main()
