#!/usr/bin/env python3
"""Draws the ship icons (content/Resources/Icons/Ships/*.png) and the carousel's box frames
(content/Resources/UI/Carousel/*.png) from simple shapes, with the perk icons' shapes and PNG writer."""
import os

import make_perk_icons as shapes
from make_perk_icons import box, circle, seg, tri

ROOT = os.path.join(os.path.dirname(__file__), "..", "content", "Resources")
SAMPLES = 3
HULL, DARK, SAIL, FLAG = "#7A4E2A", "#3E2614", "#F2EBD9", "#B42E2E"


def hull(stern, bow):
    # y grows downwards: the hull sits low, the deck at y 0.25
    return [box(-0.62, 0.25, 0.55, 0.45), tri((0.55, 0.25), (0.85, 0.25), (0.55, 0.45)),
            tri((-0.62, 0.45), (-0.62, 0.25), (-0.78, 0.25)), box(-0.7, 0.25 - stern, -0.35, 0.25),
            tri((0.55, 0.25), (0.78, 0.25 - bow), (0.62, 0.25))]


def square_sails(x, top, n):
    out = [seg(x, top, x, 0.25, 0.05)]
    h = (0.2 - top) / n
    for i in range(n):
        y0 = top + 0.04 + i * h
        w = 0.14 + 0.04 * i
        out.append(box(x - w, y0, x + w, y0 + h * 0.85))
    return out


def fore_aft(x, top):
    return [seg(x, top, x, 0.25, 0.05), tri((x + 0.03, top + 0.05), (x + 0.03, 0.18), (x + 0.42, 0.18))]


SHIPS = {
    "Brig": [(HULL, hull(0.12, 0.08)), (SAIL, square_sails(-0.25, -0.55, 2) + square_sails(0.2, -0.6, 2)),
             (FLAG, [box(0.2, -0.72, 0.34, -0.64)])],
    "Schooner": [(HULL, hull(0.06, 0.05)), (SAIL, fore_aft(-0.35, -0.6) + fore_aft(0.1, -0.7) + [tri((0.18, -0.55), (0.18, 0.15), (0.72, 0.15))]),
                 (FLAG, [box(0.1, -0.82, 0.24, -0.74)])],
    "Frigate": [(HULL, hull(0.16, 0.1)), (DARK, [box(-0.5 + 0.18 * i, 0.3, -0.43 + 0.18 * i, 0.36) for i in range(6)]),
                (SAIL, square_sails(-0.4, -0.5, 2) + square_sails(0.0, -0.7, 3) + square_sails(0.38, -0.55, 2)),
                (FLAG, [box(0.0, -0.84, 0.14, -0.76)])],
    "Galleon": [(HULL, hull(0.32, 0.14)), (DARK, [box(-0.5 + 0.18 * i, 0.3, -0.43 + 0.18 * i, 0.36) for i in range(6)] + [box(-0.66, 0.0, -0.4, 0.08)]),
                (SAIL, square_sails(-0.45, -0.55, 2) + square_sails(-0.05, -0.75, 3) + square_sails(0.35, -0.6, 2)),
                (FLAG, [box(-0.05, -0.9, 0.09, -0.82), box(-0.45, -0.7, -0.33, -0.63)])],
}


def rounded(half, r):
    def f(x, y):
        qx, qy = max(abs(x) - (half - r), 0.0), max(abs(y) - (half - r), 0.0)
        return qx * qx + qy * qy <= r * r
    return f


def frame(edge):
    outer, inner = rounded(0.96, 0.22), rounded(0.86, 0.16)
    return [("#1C2A3A", [inner]), (edge, [lambda x, y: outer(x, y) and not inner(x, y)])]


FRAMES = {"FrameActive": frame("#E8B84A"), "FrameInactive": frame("#5C6B7A")}


def colour(hexcode):
    return tuple(int(hexcode[i:i + 2], 16) for i in (1, 3, 5))


def render(size, layers):
    rows = []
    n = SAMPLES * SAMPLES
    for py in range(size):
        row = bytearray([0])
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = ((px + (sx + 0.5) / SAMPLES) / size) * 2 - 1
                    y = ((py + (sy + 0.5) / SAMPLES) / size) * 2 - 1
                    hit = None
                    for hexcode, parts in layers:
                        if any(s(x, y) for s in parts):
                            hit = hexcode
                    if hit:
                        r, g, b = colour(hit)
                        acc[0] += r
                        acc[1] += g
                        acc[2] += b
                        acc[3] += 1
            k = acc[3]
            rgb = [round(c / k) if k else 0 for c in acc[:3]]
            row += bytes(rgb + [round(255 * k / n)])
        rows.append(bytes(row))
    return b"".join(rows)


def write(folder, name, size, layers):
    os.makedirs(folder, exist_ok=True)
    shapes.SIZE = size
    with open(os.path.join(folder, name + ".png"), "wb") as f:
        f.write(shapes.png(render(size, layers)))


def main():
    for name, layers in SHIPS.items():
        write(os.path.join(ROOT, "Icons", "Ships"), name, 128, layers)
    for name, layers in FRAMES.items():
        write(os.path.join(ROOT, "UI", "Carousel"), name, 200, layers)


if __name__ == "__main__":
    main()
