#!/usr/bin/env python3
"""Draws the perk icons (content/Resources/UI/Perks/*.png) from simple shapes: a coloured tile, a white sign."""
import math
import os
import struct
import zlib

SIZE = 64
SAMPLES = 4
OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Resources", "UI", "Perks")


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r0, r1, a0=-180.0, a1=180.0):
    def f(x, y):
        d = math.hypot(x - cx, y - cy)
        a = math.degrees(math.atan2(y - cy, x - cx))
        return r0 <= d <= r1 and a0 <= a <= a1
    return f


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def seg(x0, y0, x1, y1, w):
    def f(x, y):
        dx, dy = x1 - x0, y1 - y0
        t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy)))
        return math.hypot(x - x0 - t * dx, y - y0 - t * dy) <= w / 2
    return f


def tri(a, b, c):
    def side(p, q, x, y):
        return (q[0] - p[0]) * (y - p[1]) - (q[1] - p[1]) * (x - p[0])

    def f(x, y):
        s1, s2, s3 = side(a, b, x, y), side(b, c, x, y), side(c, a, x, y)
        return (s1 >= 0 and s2 >= 0 and s3 >= 0) or (s1 <= 0 and s2 <= 0 and s3 <= 0)
    return f


def chevron(cx, w):
    return [seg(cx - 0.15, -0.35, cx + 0.15, 0.0, w), seg(cx + 0.15, 0.0, cx - 0.15, 0.35, w)]


# y grows downwards, as on the screen
ICONS = {
    "ExtraShot": ("#2E6DB4", [circle(-0.4, 0.3, 0.17), circle(0.0, 0.3, 0.17), circle(0.4, 0.3, 0.17),
                              box(-0.07, -0.6, 0.07, -0.1), box(-0.25, -0.42, 0.25, -0.28)]),
    "Speed": ("#2E8C5A", chevron(-0.2, 0.14) + chevron(0.2, 0.14)),
    "Reload": ("#8C6A2E", [ring(0, 0, 0.38, 0.52, -150, 120), tri((0.05, -0.62), (0.05, -0.28), (-0.3, -0.45))]),
    "Range": ("#5A4BA0", [seg(-0.55, 0.45, 0.45, -0.45, 0.1), circle(0.45, -0.45, 0.14), circle(-0.55, 0.45, 0.1)]),
    "Angle": ("#A04B6E", [seg(-0.5, 0.45, 0.5, -0.1, 0.1), seg(-0.5, 0.45, 0.5, 0.45, 0.1), ring(-0.5, 0.45, 0.5, 0.62, -30, 0)]),
    "Turn": ("#2E8C8C", [ring(0, 0.1, 0.35, 0.5, -180, 0), tri((0.25, 0.1), (0.6, 0.1), (0.43, 0.4))]),
    "Accuracy": ("#B44A2E", [ring(0, 0, 0.38, 0.5), box(-0.05, -0.7, 0.05, -0.2), box(-0.05, 0.2, 0.05, 0.7),
                             box(-0.7, -0.05, -0.2, 0.05), box(0.2, -0.05, 0.7, 0.05), circle(0, 0, 0.08)]),
    "Damage": ("#B42E2E", [circle(0, 0, 0.3)] + [tri((0.45 * math.cos(a), 0.45 * math.sin(a)),
                          (0.72 * math.cos(a + 0.25), 0.72 * math.sin(a + 0.25)), (0.45 * math.cos(a + 0.5), 0.45 * math.sin(a + 0.5)))
                          for a in [i * math.pi / 4 for i in range(8)]]),
    "Hull": ("#6E5A3C", [box(-0.45, -0.5, 0.45, 0.1), tri((-0.45, 0.1), (0.45, 0.1), (0, 0.62))]),
    "Critical": ("#C08A1E", [tri((0.15, -0.65), (-0.35, 0.1), (0.05, 0.1)), tri((-0.05, -0.05), (0.35, -0.05), (-0.15, 0.65))]),
    "FullSail": ("#3C7AB4", [seg(-0.3, -0.6, -0.3, 0.6, 0.09), tri((-0.2, -0.55), (-0.2, 0.35), (0.5, 0.35))]),
    "HardRudder": ("#6E4B2E", [ring(0, 0, 0.36, 0.48)] + [seg(0.62 * math.cos(a), 0.62 * math.sin(a), -0.62 * math.cos(a),
                               -0.62 * math.sin(a), 0.09) for a in (0, math.pi / 4, math.pi / 2, 3 * math.pi / 4)] + [circle(0, 0, 0.12)]),
    "Armour": ("#5A6470", [box(-0.45, -0.5, 0.45, 0.5), box(-0.6, -0.3, 0.6, -0.18), box(-0.6, 0.18, 0.6, 0.3)]),
    "Coins": ("#A08C1E", [circle(-0.2, 0.15, 0.32), circle(0.22, -0.12, 0.32)]),
    "Bomb": ("#4B4B4B", [circle(-0.08, 0.12, 0.42), seg(0.2, -0.2, 0.42, -0.48, 0.1), circle(0.5, -0.56, 0.1)]),
    "Hook": ("#5A4632", [seg(0.0, -0.2, 0.0, 0.62, 0.09), ring(0.0, -0.2, 0.3, 0.42, 0, 180), tri((-0.36, -0.2), (-0.5, 0.05), (-0.22, 0.0)),
                         tri((0.36, -0.2), (0.5, 0.05), (0.22, 0.0))]),
    "Aim": ("#7A2E8C", [ring(0, 0, 0.32, 0.44), circle(0, 0, 0.12), box(-0.04, -0.7, 0.04, -0.5), box(-0.04, 0.5, 0.04, 0.7),
                        box(-0.7, -0.04, -0.5, 0.04), box(0.5, -0.04, 0.7, 0.04)]),
    "Load": ("#2E7A4B", [box(-0.1, -0.65, 0.1, -0.05), tri((-0.32, -0.1), (0.32, -0.1), (0, 0.22)),
                         box(-0.55, 0.3, 0.55, 0.42), box(-0.55, 0.05, -0.43, 0.42), box(0.43, 0.05, 0.55, 0.42)]),
    "NetShot": ("#7A5A2E", [seg(-0.5, -0.5, 0.5, 0.5, 0.07), seg(-0.5, 0.5, 0.5, -0.5, 0.07), seg(-0.5, 0, 0, 0.5, 0.07),
                            seg(0, -0.5, 0.5, 0, 0.07), seg(-0.5, 0, 0, -0.5, 0.07), seg(0, 0.5, 0.5, 0, 0.07), ring(0, 0, 0.62, 0.72)]),
    "Shield": ("#2E7AB4", [ring(0, 0, 0.5, 0.62)] + [circle(0.56 * math.cos(a), 0.56 * math.sin(a), 0.14)
                          for a in [i * 2 * math.pi / 5 for i in range(5)]] + [circle(0, 0, 0.16)]),
}


def colour(hexcode):
    return tuple(int(hexcode[i:i + 2], 16) for i in (1, 3, 5))


def tile(x, y):
    # a rounded square filling the icon
    r, half = 0.25, 0.95
    qx, qy = max(abs(x) - (half - r), 0.0), max(abs(y) - (half - r), 0.0)
    return qx * qx + qy * qy <= r * r


def render(base, shapes):
    rows = []
    br, bg, bb = colour(base)
    for py in range(SIZE):
        row = bytearray([0])
        for px in range(SIZE):
            inside = sign = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = ((px + (sx + 0.5) / SAMPLES) / SIZE) * 2 - 1
                    y = ((py + (sy + 0.5) / SAMPLES) / SIZE) * 2 - 1
                    if tile(x, y):
                        inside += 1
                        if any(s(x, y) for s in shapes):
                            sign += 1
            n = SAMPLES * SAMPLES
            a = inside / n
            w = sign / inside if inside else 0.0
            rgb = [round(c + (255 - c) * w) for c in (br, bg, bb)]
            row += bytes(rgb + [round(a * 255)])
        rows.append(bytes(row))
    return b"".join(rows)


def png(pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def sight_icons():
    """The first-person shot: a spyglass held to the eye."""
    return {
        "Sight": ("#2E5A8C", [seg(-0.5, 0.42, 0.2, -0.2, 0.2), seg(0.12, -0.12, 0.5, -0.46, 0.34), ring(-0.52, 0.44, 0.1, 0.2)]),
    }


def area_icons():
    """The thrown and manoeuvre abilities: bombs falling on a ring, a storm cloud, a mine, a bow, a wake, a wave."""
    return {
        "Bombing": ("#8C3A2E", [ring(0, 0.35, 0.3, 0.4), circle(-0.3, -0.35, 0.13), circle(0.05, -0.5, 0.13), circle(0.35, -0.2, 0.13)]),
        "Storm": ("#3C4A64", [circle(-0.25, -0.2, 0.25), circle(0.1, -0.3, 0.3), circle(0.38, -0.12, 0.2), box(-0.45, -0.15, 0.55, 0.05),
                              tri((0.05, 0.05), (-0.2, 0.4), (0.0, 0.4)), tri((-0.05, 0.35), (0.15, 0.35), (-0.12, 0.7))]),
        "Mine": ("#4B3C3C", [circle(0, 0.05, 0.35)] + [seg(0, 0.05, 0.55 * math.cos(a), 0.05 + 0.55 * math.sin(a), 0.1)
                             for a in [i * math.pi / 4 for i in range(8)]]),
        "Ram": ("#8C5A2E", [tri((-0.1, -0.5), (-0.1, 0.5), (0.6, 0)), box(-0.6, -0.18, -0.1, 0.18)]),
        "FullForward": ("#2E6D8C", chevron(-0.35, 0.14) + chevron(0.0, 0.14) + chevron(0.35, 0.14)),
        "Wave": ("#2E8CA0", [ring(0, 0, 0.15, 0.25), ring(0, 0, 0.38, 0.46), ring(0, 0, 0.58, 0.64)]),
        "Aura": ("#B4542E", [ring(0, 0, 0.5, 0.6), tri((0, -0.38), (-0.22, 0.25), (0.22, 0.25)), circle(0, 0.18, 0.18)]),
        "AuraHeal": ("#2E8C4B", [ring(0, 0, 0.5, 0.6), box(-0.09, -0.32, 0.09, 0.32), box(-0.32, -0.09, 0.32, 0.09)]),
        "AutoAura": ("#5A6E2E", [ring(0, 0, 0.5, 0.6, -150, 120), tri((0.05, -0.66), (0.05, -0.44), (-0.25, -0.55)),
                                 box(-0.25, -0.06, 0.25, 0.06), box(-0.06, -0.25, 0.06, 0.25)]),
        "ForAll": ("#2E6D5A", [circle(-0.4, 0.2, 0.16), circle(0, -0.2, 0.16), circle(0.4, 0.2, 0.16),
                               box(-0.08, 0.3, 0.08, 0.62), box(-0.24, 0.38, 0.24, 0.54)]),
        "Own": ("#7A6E2E", [ring(0, 0, 0.45, 0.58), circle(0, 0, 0.22)]),
    }


def summon_icons():
    """Summoned allies, the death blasts, the answering bolt and the shadow servant: two hulls, a burst over a wreck,
    a bomb with a skull's eyes, a bolt back along an arrow, a dark hull under a crescent."""
    hull = lambda cx, cy, w: [box(cx - w, cy - 0.12, cx + w, cy + 0.05), tri((cx - w, cy + 0.05), (cx + w, cy + 0.05), (cx, cy + 0.25)),
                              seg(cx, cy - 0.12, cx, cy - 0.5, 0.06), tri((cx + 0.03, cy - 0.48), (cx + 0.03, cy - 0.18), (cx + 0.25, cy - 0.18))]
    burst = [tri((0.42 * math.cos(a), -0.15 + 0.42 * math.sin(a)), (0.7 * math.cos(a + 0.2), -0.15 + 0.7 * math.sin(a + 0.2)),
                 (0.42 * math.cos(a + 0.4), -0.15 + 0.42 * math.sin(a + 0.4))) for a in [i * math.pi / 3.5 for i in range(7)]]
    return {
        "Allies": ("#2E6E8C", hull(-0.3, 0.2, 0.26) + hull(0.32, 0.05, 0.26) + [box(-0.65, 0.45, 0.65, 0.52)]),
        "Corpses": ("#8C4A1E", [circle(0, -0.15, 0.3)] + burst + [box(-0.45, 0.4, 0.45, 0.55), seg(-0.3, 0.4, 0.1, 0.15, 0.08)]),
        "LiveBomb": ("#6E1E1E", [circle(-0.05, 0.12, 0.45), seg(0.25, -0.22, 0.45, -0.5, 0.1), circle(0.52, -0.58, 0.1)]),
        "Retribution": ("#3C4A8C", [tri((0.2, -0.7), (-0.3, 0.05), (0.05, 0.05)), tri((-0.05, -0.05), (0.3, -0.05), (-0.2, 0.7)),
                                    seg(-0.6, 0.5, -0.3, 0.5, 0.08), tri((-0.62, 0.35), (-0.62, 0.65), (-0.78, 0.5))]),
        "Shadow": ("#3A2A5A", hull(0.0, 0.25, 0.4) + [ring(0.05, -0.45, 0.16, 0.26, 90, 270)]),
    }


def weapon_icons():
    """The weapons that change the shot: burning, bursting, biting balls, board guns, satellites and lightning."""
    bolt = [tri((0.15, -0.65), (-0.3, 0.05), (0.05, 0.05)), tri((-0.05, -0.05), (0.3, -0.05), (-0.15, 0.65))]
    return {
        "FireShot": ("#C0501E", [circle(-0.25, 0.25, 0.22), tri((-0.05, 0.1), (0.55, -0.55), (0.15, 0.35)), tri((-0.4, 0.05), (-0.1, -0.6), (0.05, 0.05))]),
        "Cluster": ("#6E4B2E", [circle(-0.35, 0.3, 0.22)] + [circle(0.3 + 0.28 * math.cos(a), -0.25 + 0.28 * math.sin(a), 0.1)
                                for a in [i * 2 * math.pi / 5 for i in range(5)]]),
        "Fragments": ("#5A5A6E", [circle(0, 0, 0.2)] + [tri((0.28 * math.cos(a - 0.2), 0.28 * math.sin(a - 0.2)), (0.28 * math.cos(a + 0.2), 0.28 * math.sin(a + 0.2)),
                                  (0.7 * math.cos(a), 0.7 * math.sin(a))) for a in [i * math.pi / 3 for i in range(6)]]),
        "Vampirism": ("#8C1E3C", [circle(0, 0.15, 0.3), tri((-0.3, 0.05), (0.3, 0.05), (0, -0.6))]),
        "MachineGun": ("#6E6E2E", [box(-0.6, -0.12, 0.2, 0.12), box(-0.35, 0.12, -0.15, 0.5), circle(0.35, 0, 0.06), circle(0.5, -0.15, 0.06), circle(0.5, 0.15, 0.06)]),
        "Shotgun": ("#8C6A2E", [box(-0.6, -0.1, -0.05, 0.1)] + [seg(0.05, 0, 0.6 * math.cos(a), 0.6 * math.sin(a), 0.08) for a in (-0.5, -0.25, 0, 0.25, 0.5)]),
        "RailGun": ("#2E5A8C", [box(-0.65, -0.06, 0.65, 0.06), ring(-0.3, 0, 0.16, 0.24), ring(0.1, 0, 0.16, 0.24), circle(0.55, 0, 0.14)]),
        "Laser": ("#A02E2E", [box(-0.65, -0.05, 0.45, 0.05), circle(-0.55, 0, 0.15)] + [seg(0.5, 0, 0.5 + 0.2 * math.cos(a), 0.2 * math.sin(a), 0.07)
                              for a in (-1.2, -0.4, 0.4, 1.2)]),
        "Flamethrower": ("#C0641E", [box(-0.65, -0.08, -0.15, 0.08), tri((-0.15, 0), (0.6, -0.4), (0.6, 0.4)), circle(0.45, 0, 0.3)]),
        "SatelliteShot": ("#2E7A8C", [ring(0, 0.25, 0.42, 0.5, -180, 0), circle(0, -0.2, 0.16), circle(0.32, 0.45, 0.08), circle(-0.1, 0.55, 0.06)]),
        "SatelliteStorm": ("#4B3C8C", [ring(0, 0.25, 0.42, 0.5, -180, 0), circle(0, -0.2, 0.16)] + [tri((0.1, -0.05), (-0.1, 0.35), (0.05, 0.35)),
                                       tri((0.0, 0.3), (0.15, 0.3), (-0.05, 0.65))]),
        "Lightning": ("#3C3C8C", [circle(-0.25, -0.45, 0.2), circle(0.1, -0.5, 0.25), circle(0.38, -0.42, 0.16)] + bolt),
        "Interceptor": ("#2E6E8C", [ring(0, 0.1, 0.5, 0.6, -180, 0), tri((0, -0.65), (-0.14, -0.3), (0.14, -0.3)), box(-0.07, -0.3, 0.07, 0.3),
                                    tri((-0.07, 0.15), (-0.25, 0.35), (-0.07, 0.3)), tri((0.07, 0.15), (0.25, 0.35), (0.07, 0.3))]),
    }


def upgrade_icons():
    """The garage's upgrades: a cannon on its carriage, a sail."""
    return {
        "UpgradeCannons": ("#6E4B2E", [seg(-0.5, 0.05, 0.45, -0.25, 0.26), circle(0.5, -0.27, 0.15), circle(-0.25, 0.32, 0.22),
                                       box(-0.55, 0.3, 0.2, 0.42)]),
        "UpgradeSails": ("#3C7AB4", [seg(-0.05, -0.65, -0.05, 0.5, 0.08), tri((0.05, -0.55), (0.05, 0.3), (0.55, 0.3)),
                                     tri((-0.15, -0.4), (-0.15, 0.3), (-0.55, 0.3)), box(-0.6, 0.42, 0.6, 0.56)]),
    }


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (base, shapes) in {**ICONS, **sight_icons(), **area_icons(), **summon_icons(), **weapon_icons(), **upgrade_icons()}.items():
        with open(os.path.join(OUT, name + ".png"), "wb") as f:
            f.write(png(render(base, shapes)))


if __name__ == "__main__":
    main()
