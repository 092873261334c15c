#!/usr/bin/env python3
"""Synthesises the game's short sounds into content/Sounds (16-bit mono PCM WAV, 22050 Hz). Deterministic."""
import math, os, random, struct, wave

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Sounds")


def write(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    k = 0.9 / peak
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * k)) * 32767)) for s in samples))


def n(seconds):
    return int(seconds * RATE)


def tone(freq, seconds, decay=0.0, attack=0.005):
    out = []
    for i in range(n(seconds)):
        t = i / RATE
        env = min(1.0, t / attack) * math.exp(-decay * t)
        out.append(math.sin(2 * math.pi * freq * t) * env)
    return out


def sweep(f0, f1, seconds):
    out, phase = [], 0.0
    for i in range(n(seconds)):
        t = i / RATE
        f = f0 + (f1 - f0) * t / seconds
        phase += 2 * math.pi * f / RATE
        env = math.sin(math.pi * t / seconds)
        out.append(math.sin(phase) * env)
    return out


def noise(seconds, decay, cutoff, rng, attack=0.002):
    # One-pole low-pass over white noise: smaller cutoff, darker sound.
    out, y = [], 0.0
    a = 1 - math.exp(-2 * math.pi * cutoff / RATE)
    for i in range(n(seconds)):
        t = i / RATE
        y += a * (rng.uniform(-1, 1) - y)
        out.append(y * min(1.0, t / attack) * math.exp(-decay * t))
    return out


def mix(*parts):
    length = max(len(p) for p, _ in parts)
    out = [0.0] * length
    for p, gain in parts:
        for i, s in enumerate(p):
            out[i] += s * gain
    return out


def seq(notes, each, decay):
    out = []
    for f in notes:
        out += tone(f, each, decay)
    return out


def bubbles(seconds, rng):
    # Rising blips at random moments over a falling rumble: air leaving a hull as it goes under.
    out = [0.0] * n(seconds)
    t = 0.0
    while t < seconds - 0.1:
        f, length = rng.uniform(250, 700), rng.uniform(0.04, 0.09)
        start = n(t)
        for i, s in enumerate(sweep(f, f * 1.8, length)):
            if start + i < len(out):
                out[start + i] += s * 0.5 * (1 - t / seconds)
        t += rng.uniform(0.03, 0.12)
    return out


def swell(seconds, cutoff, rng, rate_hz):
    # Soft noise in slow swells, silent at both ends so that it loops without a click.
    surf = noise(seconds, 0, cutoff, rng)
    return [s * (0.35 + 0.65 * math.sin(math.pi * i / len(surf)) ** 2 * (0.6 + 0.4 * math.sin(2 * math.pi * rate_hz * i / RATE)))
            * min(1.0, i / 2000, (len(surf) - i) / 2000) for i, s in enumerate(surf)]


def main():
    os.makedirs(OUT, exist_ok=True)
    rng = random.Random(7)
    write("tapSound", tone(1400, 0.07, decay=60))
    write("fpsEnterSound", sweep(300, 1100, 0.3))
    write("fpsExitSound", sweep(1100, 300, 0.3))
    write("winLevelSound", seq([523.25, 659.25, 783.99, 1046.5], 0.28, 4) + tone(1046.5, 0.5, 5))
    write("failLevelSound", seq([392.0, 349.23, 311.13], 0.3, 4) + tone(261.63, 0.6, 4))
    write("coinPickup", tone(1318.5, 0.08, 20) + tone(1760, 0.2, 15))
    write("cannonShot", mix((noise(0.9, 6, 900, rng), 1.0), (tone(55, 0.9, 7), 0.9)))
    write("splash", noise(0.7, 5, 2500, rng, attack=0.03))
    write("hit", mix((noise(0.3, 18, 1500, rng), 0.8), (tone(140, 0.3, 16), 1.0)))
    write("explosion", mix((noise(1.6, 2.5, 400, rng, attack=0.01), 1.0), (tone(40, 1.6, 3), 0.6)))
    # Four seconds of surf for the lobby.
    write("lobbyAmbient", swell(4.0, 600, rng, 0.5))
    # Open sea under sail: darker, slower swells with a thin wind on top.
    write("seaAmbient", mix((swell(6.0, 350, rng, 0.25), 1.0), (swell(6.0, 3000, rng, 0.7), 0.12)))
    # A hull going under: a groaning timber, then the gurgle of air leaving it.
    groan = [s * (0.6 + 0.4 * math.sin(2 * math.pi * 5 * i / RATE)) for i, s in enumerate(sweep(90, 45, 1.2))]
    write("sinking", mix((groan, 0.8), (bubbles(1.8, rng), 0.7), (noise(1.8, 1.6, 300, rng, attack=0.2), 0.5)))
    # Two hulls grinding together.
    write("shipCollision", mix((noise(0.5, 8, 700, rng), 0.9), (sweep(120, 70, 0.5), 0.7)))


if __name__ == "__main__":
    main()
