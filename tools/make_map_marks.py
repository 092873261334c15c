#!/usr/bin/env python3
"""Draws the lobby map's mission marks (content/Resources/UI/Map/*.png): a round seal with a white sign."""
import os

import make_perk_icons as icons

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Resources", "UI", "Map")

# y grows downwards, as on the screen
MARKS = {
    "MarkOpen": ("#B8412F", [icons.seg(-0.38, -0.38, 0.38, 0.38, 0.2), icons.seg(-0.38, 0.38, 0.38, -0.38, 0.2)]),
    "MarkDone": ("#3E8F4A", [icons.seg(-0.42, 0.02, -0.12, 0.34, 0.2), icons.seg(-0.12, 0.34, 0.44, -0.34, 0.2)]),
}


def main():
    icons.SIZE = 128
    icons.tile = lambda x, y: x * x + y * y <= 0.92 * 0.92
    os.makedirs(OUT, exist_ok=True)
    for name, (base, shapes) in MARKS.items():
        with open(os.path.join(OUT, name + ".png"), "wb") as f:
            f.write(icons.png(icons.render(base, shapes)))


if __name__ == "__main__":
    main()
