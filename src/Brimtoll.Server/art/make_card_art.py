#!/usr/bin/env python3
"""Draws the card images of the shipped decks.

Reads every deck file in ../decks, and for each card with an "image" entry draws a
256x256 PNG at that path: a gradient in the deck's colours, an emblem chosen from the
card's name, and a frame. Uses only the standard library, so it runs anywhere, and the
output depends only on the deck files, so re-running it changes nothing.

    python3 src/Brimtoll.Server/art/make_card_art.py
"""
import hashlib
import math
import os
import re
import struct
import sys
import zlib

SIZE = 256
HERE = os.path.dirname(os.path.abspath(__file__))
DECKS = os.path.join(HERE, "..", "content")

# Base hue per deck id, in degrees; cards vary around it.
DECK_HUES = {"house-party": 330.0, "quick-wits": 200.0}


def hsv(h, s, v):
    h = (h % 360.0) / 60.0
    i = int(h)
    f = h - i
    p, q, t = v * (1 - s), v * (1 - s * f), v * (1 - s * (1 - f))
    r, g, b = [(v, t, p), (q, v, p), (p, v, t), (p, q, v), (t, p, v), (v, p, q)][i % 6]
    return (r * 255, g * 255, b * 255)


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def coverage(distance):
    """Signed distance in pixels (negative inside) to a soft edge coverage."""
    return max(0.0, min(1.0, 0.5 - distance))


def emblem_distance(kind, x, y, r):
    """Signed distance estimate from (x, y) (centred) to the emblem outline."""
    d = math.hypot(x, y)
    a = math.atan2(y, x)
    if kind == "circle":
        return d - r
    if kind == "ring":
        return abs(d - r * 0.8) - r * 0.22
    if kind == "diamond":
        return (abs(x) + abs(y) - r * 1.2) / math.sqrt(2)
    if kind == "star":
        return d - r * (0.55 + 0.5 * (0.5 + 0.5 * math.cos(5 * (a + math.pi / 2))))
    if kind == "hexagon":
        sector = math.pi / 3
        ang = (a % sector) - sector / 2
        return d * math.cos(ang) - r * 0.9
    if kind == "flower":
        return d - r * (0.7 + 0.3 * math.cos(6 * a))
    if kind == "triangle":
        sector = 2 * math.pi / 3
        ang = ((a + math.pi / 2) % sector) - sector / 2
        return d * math.cos(ang) - r * 0.55
    raise ValueError(kind)


KINDS = ["circle", "ring", "diamond", "star", "hexagon", "flower", "triangle"]
PATTERNS = ["dots", "stripes", "rings", "checks"]


def draw(name, deck_id):
    digest = hashlib.sha256(name.encode("utf-8")).digest()
    base = DECK_HUES.get(deck_id, 40.0)
    hue = base + (digest[0] / 255.0 - 0.5) * 70
    top = hsv(hue, 0.55, 0.98)
    bottom = hsv(hue + 25, 0.75, 0.62)
    ink = hsv(hue + 180, 0.35, 0.99)
    shadow = (30, 20, 40)
    kind = KINDS[digest[1] % len(KINDS)]
    pattern = PATTERNS[digest[2] % len(PATTERNS)]
    radius = 62 + digest[3] % 18
    tilt = (digest[4] / 255.0) * math.pi

    rows = []
    c = SIZE / 2
    cos_t, sin_t = math.cos(tilt), math.sin(tilt)
    for py in range(SIZE):
        row = bytearray([0])  # PNG filter type 0 for this row
        for px in range(SIZE):
            colour = mix(top, bottom, py / (SIZE - 1))
            # Background pattern, faint.
            if pattern == "dots":
                on = math.hypot((px % 24) - 12, (py % 24) - 12) < 3.2
            elif pattern == "stripes":
                on = ((px + py) // 14) % 2 == 0
            elif pattern == "rings":
                on = int(math.hypot(px - c, py - c) / 12) % 2 == 0
            else:
                on = ((px // 20) + (py // 20)) % 2 == 0
            if on:
                colour = mix(colour, (255, 255, 255), 0.12)
            # Rotated emblem with a soft drop shadow.
            x, y = px - c, py - c
            rx, ry = x * cos_t - y * sin_t, x * sin_t + y * cos_t
            sx, sy = (x - 5) * cos_t - (y - 6) * sin_t, (x - 5) * sin_t + (y - 6) * cos_t
            colour = mix(colour, shadow, 0.35 * coverage(emblem_distance(kind, sx, sy, radius)))
            colour = mix(colour, ink, coverage(emblem_distance(kind, rx, ry, radius)))
            # Inner dot of the emblem.
            colour = mix(colour, bottom, coverage(math.hypot(x, y) - radius * 0.18))
            # Rounded frame.
            edge = max(abs(x), abs(y)) - (c - 10)
            corner = math.hypot(max(abs(x) - (c - 30), 0), max(abs(y) - (c - 30), 0)) - 20
            frame = max(edge, corner) if abs(x) > c - 30 and abs(y) > c - 30 else edge
            colour = mix(colour, (255, 255, 255), coverage(abs(frame) - 2.5))
            row.extend(int(max(0, min(255, round(v)))) for v in colour)
        rows.append(bytes(row))
    return png(b"".join(rows))


def png(raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 2, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def cards_of(path):
    """The few fields this script needs, read line by line (the deck files are plain)."""
    deck_id, cards, current = None, [], {}
    for line in open(path, encoding="utf-8"):
        m = re.match(r"^id:\s*(\S+)", line)
        if m:
            deck_id = m.group(1)
        m = re.match(r"^\s*-\s*name:\s*(.+)$", line)
        if m:
            current = {"name": m.group(1).strip().strip('"')}
            cards.append(current)
        m = re.match(r"^\s+image:\s*(\S+)", line)
        if m and current:
            current["image"] = m.group(1)
    return deck_id, cards


def main():
    count = 0
    for file in sorted(os.listdir(DECKS)):
        if not file.endswith((".yaml", ".yml")):
            continue
        deck_id, cards = cards_of(os.path.join(DECKS, file))
        for card in cards:
            if "image" not in card:
                continue
            target = os.path.join(DECKS, card["image"])
            os.makedirs(os.path.dirname(target), exist_ok=True)
            with open(target, "wb") as out:
                out.write(draw(card["name"], deck_id))
            count += 1
    print(f"drew {count} card images", file=sys.stderr)


if __name__ == "__main__":
    main()
