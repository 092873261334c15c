#!/usr/bin/env python3
"""Draws the crew portraits (content/Resources/UI/Officers/*.png): a coloured tile, a head, a hat and a coat."""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import make_perk_icons as icons  # noqa: E402  (the same tile, shapes and writer as the perk icons)
from make_perk_icons import box, circle, seg, tri  # noqa: E402

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Resources", "UI", "Officers")


def figure(hat, extra):
    """A bust: shoulders, a neck, a head and the hat; extra shapes mark the crew member."""
    shoulders = [circle(0.0, 0.95, 0.62), box(-0.62, 0.75, 0.62, 1.0)]
    neck = [box(-0.1, 0.18, 0.1, 0.45)]
    head = [circle(0.0, -0.02, 0.3)]
    return shoulders + neck + head + hat + extra


TRICORN = [tri((-0.55, -0.2), (0.55, -0.2), (0.0, -0.62))]
CAP = [box(-0.32, -0.36, 0.32, -0.2), box(-0.42, -0.24, 0.42, -0.18)]
SCARF = [tri((-0.36, -0.12), (0.36, -0.12), (0.0, -0.5)), seg(0.3, -0.2, 0.5, 0.05, 0.1)]
BICORN = [tri((-0.62, -0.18), (0.62, -0.18), (0.0, -0.48)), circle(0.0, -0.36, 0.09)]

PORTRAITS = {
    "Closed": ("#4B5563", [icons.ring(0.0, -0.12, 0.2, 0.32, -180, 0), box(-0.32, -0.14, -0.2, 0.05), box(0.2, -0.14, 0.32, 0.05),
                           box(-0.45, 0.02, 0.45, 0.6)]),
    "Captain Marlow": ("#2E4E8C", figure(BICORN, [seg(-0.45, 0.62, -0.2, 0.62, 0.08), seg(0.2, 0.62, 0.45, 0.62, 0.08)])),
    "Bosun Kettle": ("#6E5A3C", figure(CAP, [seg(-0.3, 0.6, 0.3, 0.6, 0.07)])),
    "Ines Gunwale": ("#8C2E4E", figure(SCARF, [circle(0.0, 0.66, 0.08)])),
    "Old Tobiah": ("#4E6E3C", figure(TRICORN, [seg(-0.18, 0.22, 0.18, 0.22, 0.12)])),
    "Rezi Cannonball": ("#8C5A1E", figure(CAP, [circle(-0.3, 0.66, 0.09), circle(0.3, 0.66, 0.09)])),
}


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (base, shapes) in PORTRAITS.items():
        with open(os.path.join(OUT, name + ".png"), "wb") as f:
            f.write(icons.png(icons.render(base, shapes)))


if __name__ == "__main__":
    main()
