#!/usr/bin/env python3
"""Draws the card images of the server's shipped decks (src/Brimtoll.Server/content).

For every card with an "image" entry in a deck file it writes a 512 x 768 PNG at that path: the deck's colour as a
lit ground inside a fine frame, with a scatter of paper dots and one shaded emblem (a star, a heart, a moon...)
chosen and turned by the card's name. Anti-aliased from signed distances. Standard library only; the output depends
only on the deck files, so running it again changes nothing.

    python3 tools/make-card-art.py
"""
import hashlib
import math
import os
import re
import struct
import sys
import zlib

WIDTH, HEIGHT = 512, 768
HERE = os.path.dirname(os.path.abspath(__file__))
DECKS = os.path.join(HERE, "..", "src", "Brimtoll.Server", "content")

# Ground, shape and ink colours per deck: one colour family each, so a deck is known by its colour.
DECK_COLOURS = {
    "house-party": ((196, 62, 110), (238, 132, 168), (255, 241, 246)),
    "quick-wits": ((38, 112, 178), (110, 178, 230), (240, 248, 255)),
}
OTHER = ((92, 84, 140), (160, 150, 210), (248, 246, 255))

EMBLEMS = ["star", "heart", "burst", "diamond", "moon", "flower", "ring", "spark"]


def cover(d):
    """Anti-aliased coverage of a pixel whose centre is d pixels outside an edge (negative: inside)."""
    return 0.0 if d >= 0.5 else 1.0 if d <= -0.5 else 0.5 - d


def mix(a, b, t):
    return (a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t, a[2] + (b[2] - a[2]) * t)


def rounded_box(x, y, hw, hh, r):
    qx, qy = abs(x) - (hw - r), abs(y) - (hh - r)
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def polar(x, y):
    return math.hypot(x, y), math.atan2(y, x)


def emblem(kind, x, y, r, turn):
    """Signed distance (roughly, in pixels) from (x, y), relative to the emblem's centre, to an emblem of radius r."""
    d, a = polar(x, y)
    a += turn
    if kind in ("star", "spark"):
        points, depth = (5, 0.56) if kind == "star" else (4, 0.7)
        sector = 2 * math.pi / points
        t = abs((a + math.pi / 2) % sector - sector / 2) / (sector / 2)  # 0 at a point, 1 between two
        return d - r * (1.0 - depth * t)
    if kind == "burst":
        return d - r * (0.78 + 0.22 * math.cos(12 * a))
    if kind == "flower":
        return d - r * (0.62 + 0.38 * abs(math.cos(3 * a)))
    if kind == "diamond":
        return (abs(x) * 0.8 + abs(y) * 0.6) - r * 0.72
    if kind == "heart":
        hx, hy = x / r, -y / r + 0.15
        q = hx * hx + hy * hy - 0.55
        return (q * q * q - hx * hx * hy * hy * hy) * r * 1.6
    if kind == "moon":
        return max(d - r * 0.86, -(math.hypot(x - r * 0.38, y + r * 0.22) - r * 0.7))
    # ring: a thick band with a dot in its middle
    return min(abs(d - r * 0.7) - r * 0.2, d - r * 0.22)


def draw(name, deck_id):
    """A card's picture: the deck's colour as a lit ground with a fine frame, a scatter of paper dots, and one
    emblem chosen and turned by the card's name, shaded and casting a soft shadow. Rows are stored as the change
    from the pixel to the left, so the smooth shading still compresses to a few tens of kilobytes."""
    digest = hashlib.sha256(name.encode("utf-8")).digest()
    ground, tint, ink = DECK_COLOURS.get(deck_id, OTHER)
    dark = tuple(c * 0.62 for c in ground)
    kind = EMBLEMS[digest[0] % len(EMBLEMS)]
    turn = digest[1] / 255.0 * math.pi * 2 / 5
    cx, cy, r = WIDTH / 2, HEIGHT * 0.46, 150.0
    dots = [((digest[2 + i] / 255.0) * WIDTH, (digest[12 + i] / 255.0) * HEIGHT, 6 + digest[22 + i] % 14) for i in range(10)]
    rows = []
    for y in range(HEIGHT):
        row = bytearray([1])  # "sub" filter: each byte as the change from the pixel to its left
        prev = (0, 0, 0)
        t = y / (HEIGHT - 1)
        for x in range(WIDTH):
            # Ground: light from above and behind the emblem, darker to the foot; the top-left stays the deck's colour.
            glow = max(0.0, 1.0 - math.hypot((x - cx) / 330.0, (y - cy) / 360.0))
            c = mix(ground, dark, max(0.0, t - 0.35) * 1.2)
            c = mix(c, tint, glow * glow * 0.55)
            for dx, dy, dr in dots:
                if abs(x - dx) <= dr + 1 and abs(y - dy) <= dr + 1:
                    c = mix(c, tint, cover(math.hypot(x - dx, y - dy) - dr) * 0.35)
            # The frame: a fine line inset from the edge.
            if x < 64 or x >= WIDTH - 64 or y < 64 or y >= HEIGHT - 64:
                f = abs(rounded_box(x - WIDTH / 2, y - HEIGHT / 2, WIDTH / 2 - 26, HEIGHT / 2 - 26, 34)) - 2.0
                c = mix(c, ink, cover(f) * 0.55)
            # The emblem's shadow, then the emblem, shaded from its top-left.
            if abs(x - cx) < r + 80 and abs(y - cy) < r + 80:
                sd = emblem(kind, x - cx - 10, y - cy - 16, r, turn)
                c = mix(c, dark, min(1.0, max(0.0, 1.0 - (sd + 4) / 26.0)) * 0.55)
                ed = emblem(kind, x - cx, y - cy, r, turn)
                k = cover(ed)
                if k:
                    shade = min(1.0, max(0.0, ((x - cx) + (y - cy)) / (2.4 * r) + 0.5))
                    body = mix(ink, tint, shade * 0.8)
                    rim = cover(abs(ed + 3.0) - 1.5)
                    c = mix(c, mix(body, ground, rim * 0.6), k)
            px = (int(c[0] + 0.5), int(c[1] + 0.5), int(c[2] + 0.5))
            row.append((px[0] - prev[0]) & 255)
            row.append((px[1] - prev[1]) & 255)
            row.append((px[2] - prev[2]) & 255)
            prev = px
        rows.append(bytes(row))
    return png(b"".join(rows))


def png(raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", WIDTH, HEIGHT, 8, 2, 0, 0, 0)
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
            data = draw(card["name"], deck_id)
            with open(target, "wb") as out:
                out.write(data)
            count += 1
    print(f"drew {count} card images", file=sys.stderr)


if __name__ == "__main__":
    main()
