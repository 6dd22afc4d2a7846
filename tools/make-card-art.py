#!/usr/bin/env python3
"""Draws the card images of the server's shipped decks (src/Brimtoll.Server/content).

For every card with an "image" entry in a deck file it writes a 512 x 768 PNG at that path: the deck's colour as
a soft two-tone ground, a large shape chosen from the card's name in a lighter tint, and the card's initial on it.
Flat colours in long runs, so each image compresses to a few kilobytes. Standard library only; the output depends
only on the deck files, so running it again changes nothing.

    python3 tools/make-card-art.py
"""
import hashlib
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

# A 5 x 7 capital alphabet, one string of five bits per row.
GLYPHS = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "B": ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "F": ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    "G": ["01111", "10000", "10000", "10011", "10001", "10001", "01111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    "J": ["00111", "00010", "00010", "00010", "00010", "10010", "01100"],
    "K": ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "M": ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "Q": ["01110", "10001", "10001", "10001", "10101", "10010", "01101"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "V": ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
    "W": ["10001", "10001", "10001", "10101", "10101", "10101", "01010"],
    "X": ["10001", "10001", "01010", "00100", "01010", "10001", "10001"],
    "Y": ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    "Z": ["11111", "00001", "00010", "00100", "01000", "10000", "11111"],
}
SHAPES = ["circle", "diamond", "square", "ring", "hexagon"]
CELL = 28  # pixels per glyph dot


def inside(shape, x, y, r):
    """Whether (x, y), relative to the shape's centre, is inside a shape of radius r."""
    ax, ay = abs(x), abs(y)
    if shape == "circle":
        return x * x + y * y <= r * r
    if shape == "ring":
        d = x * x + y * y
        return (r * 0.72) ** 2 <= d <= r * r
    if shape == "diamond":
        return ax + ay <= r * 1.2
    if shape == "square":
        return ax <= r * 0.82 and ay <= r * 0.82
    # hexagon, flat top
    return ay <= r * 0.87 and ax * 0.87 + ay * 0.5 <= r * 0.87


def draw(name, deck_id):
    digest = hashlib.sha256(name.encode("utf-8")).digest()
    ground, tint, ink = DECK_COLOURS.get(deck_id, OTHER)
    lower = tuple(max(0, c - 26) for c in ground)
    shape = SHAPES[digest[0] % len(SHAPES)]
    letter = next((ch for ch in name.upper() if ch in GLYPHS), "B")
    glyph = GLYPHS[letter]
    cx, cy, r = WIDTH // 2, HEIGHT // 2 - 40, 190
    gx0, gy0 = cx - 5 * CELL // 2, cy - 7 * CELL // 2
    rows = []
    for y in range(HEIGHT):
        base = ground if y < HEIGHT * 0.62 else lower
        row = bytearray([0])  # filter type 0 for the row
        gy = (y - gy0) // CELL if gy0 <= y < gy0 + 7 * CELL else -1
        for x in range(WIDTH):
            colour = base
            if inside(shape, x - cx, y - cy, r):
                colour = tint
            if gy >= 0 and gx0 <= x < gx0 + 5 * CELL and glyph[gy][(x - gx0) // CELL] == "1":
                colour = ink
            row.extend(colour)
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
