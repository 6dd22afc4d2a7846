#!/usr/bin/env python3
"""Synthesises the game's sounds into content/sounds: a soft card throw and the chime of a finished deck.

Standard library only, so anyone can regenerate them: python3 tools/make-sounds.py
16-bit mono WAV at 22 050 Hz; the noise comes from a fixed seed, so every run writes the same files.
"""
import math
import os
import random
import struct
import wave

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "sounds")
RATE = 22050


def write_wav(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    # Normalise to a modest level: these play over conversation, not over music.
    scale = 0.5 / peak
    frames = b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * scale)) * 32767)) for s in samples)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
    print("wrote", name, f"{len(samples) / RATE:.2f} s")


def card_throw():
    """A short airy whoosh: noise through a low-pass filter whose cutoff rises and falls, with a quick swell."""
    rng = random.Random(7)
    length = 0.26
    n = int(RATE * length)
    out = []
    low = band = 0.0
    for i in range(n):
        t = i / n
        # State-variable filter: the cutoff sweeps up through the swell and back down as it fades.
        cutoff = 500 + 2600 * math.sin(math.pi * min(1.0, t * 1.3)) ** 2
        f = 2 * math.sin(math.pi * cutoff / RATE)
        x = rng.uniform(-1, 1)
        low += f * band
        high = x - low - 0.7 * band
        band += f * high
        envelope = (t / 0.18) ** 2 if t < 0.18 else math.exp(-(t - 0.18) * 22)
        out.append((0.6 * band + 0.4 * low) * envelope)
    return out


def finish_chime():
    """Three rising bell notes and a closing fourth (C, E, G, then the high C), each with a soft attack and a long ring."""
    notes = [(0.00, 523.25), (0.11, 659.25), (0.22, 783.99), (0.36, 1046.50)]
    length = 1.6
    n = int(RATE * length)
    out = [0.0] * n
    for start, freq in notes:
        first = int(start * RATE)
        for i in range(first, n):
            t = (i - first) / RATE
            attack = min(1.0, t / 0.008)
            ring = math.exp(-t * 3.2)
            # A bell: the fundamental with a few soft partials that die away sooner.
            s = (math.sin(2 * math.pi * freq * t)
                 + 0.35 * math.sin(2 * math.pi * freq * 2.01 * t) * math.exp(-t * 5)
                 + 0.18 * math.sin(2 * math.pi * freq * 3.02 * t) * math.exp(-t * 8))
            out[i] += s * attack * ring * (1.15 if freq > 1000 else 1.0)
    # Fade the very end so the file stops on silence.
    for i in range(n - 400, n):
        out[i] *= (n - i) / 400
    return out


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write_wav("card-throw.wav", card_throw())
    write_wav("finish.wav", finish_chime())
