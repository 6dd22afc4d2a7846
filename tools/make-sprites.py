#!/usr/bin/env python3
"""Draws the game's sprites (card faces and backs, buttons, panels, background) into content/sprites.

Standard library only, so anyone can regenerate them: python3 tools/make-sprites.py
Shapes are anti-aliased from their signed distance; sprites are drawn at twice their on-screen size.
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "sprites")


def write_png(path, width, height, pixels):
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        raw.extend(pixels[y * width * 4:(y + 1) * width * 4])

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def rounded_box(px, py, w, h, r):
    """Signed distance from a point to a rounded rectangle centred at the origin."""
    qx = abs(px) - (w / 2 - r)
    qy = abs(py) - (h / 2 - r)
    outside = math.hypot(max(qx, 0), max(qy, 0))
    return outside + min(max(qx, qy), 0) - r


def coverage(d):
    return min(1.0, max(0.0, 0.5 - d))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def over(dst, src):
    """Straight-alpha 'source over destination' for (r, g, b, a) in 0..1."""
    sa, da = src[3], dst[3]
    a = sa + da * (1 - sa)
    if a <= 0:
        return (0, 0, 0, 0)
    return tuple((src[i] * sa + dst[i] * da * (1 - sa)) / a for i in range(3)) + (a,)


def hexc(h, a=1.0):
    return (int(h[1:3], 16) / 255, int(h[3:5], 16) / 255, int(h[5:7], 16) / 255, a)


def render(name, width, height, shade):
    pixels = bytearray(width * height * 4)
    for y in range(height):
        for x in range(width):
            c = shade(x + 0.5 - width / 2, y + 0.5 - height / 2, x, y)
            i = (y * width + x) * 4
            pixels[i:i + 4] = bytes(int(round(max(0, min(1, v)) * 255)) for v in c)
    write_png(os.path.join(OUT, name), width, height, pixels)
    print("wrote", name, width, "x", height)


def card_face(px, py, x, y):
    w, h, r = 760, 1040, 44
    d = rounded_box(px, py, w - 4, h - 4, r)
    if d > 2:
        return (0, 0, 0, 0)
    paper = mix(hexc("#FFFDF8"), hexc("#F6EFE2"), (py + h / 2) / h)
    inner = rounded_box(px, py, w - 60, h - 60, r - 20)
    # A thin printed frame inside the edge, as on real playing cards.
    frame = max(0.0, 1 - abs(inner + 2) / 2.0) * 0.55
    c = mix(paper, hexc("#D9A441"), frame)
    edge = max(0.0, 1 - abs(d + 1.5) / 2.5)
    c = mix(c, hexc("#CDBFA6"), edge * 0.8)
    return c[:3] + (coverage(d),)


def card_back(px, py, x, y):
    w, h, r = 760, 1040, 44
    d = rounded_box(px, py, w - 4, h - 4, r)
    if d > 2:
        return (0, 0, 0, 0)
    base = mix(hexc("#2B3A8C"), hexc("#5B2A86"), (py + h / 2) / h)
    inner = rounded_box(px, py, w - 64, h - 64, r - 20)
    c = base
    if inner < 0:
        # A diamond lattice inside the border.
        u, v = (px + py) / 46.0, (px - py) / 46.0
        line = min(abs(u - round(u)), abs(v - round(v)))
        c = mix(c, hexc("#F2C14E"), max(0.0, 1 - line * 46 / 3.0) * 0.35)
        # A medallion in the middle.
        m = math.hypot(px, py) - 120
        if m < 0:
            c = mix(c, hexc("#F2C14E"), 0.9)
            star = math.hypot(px, py) - (62 + 22 * math.cos(5 * math.atan2(py, px)))
            if star < 0:
                c = mix(c, hexc("#5B2A86"), 0.95)
        c = mix(c, hexc("#F2C14E"), max(0.0, 1 - abs(m) / 3.0))
    border = max(0.0, 1 - abs(inner) / 3.0)
    c = mix(c, hexc("#F2C14E"), border)
    edge = max(0.0, 1 - abs(d + 1.5) / 2.5)
    c = mix(c, hexc("#151A3D"), edge * 0.7)
    return c[:3] + (coverage(d),)


def pill(px, py, x, y):
    w, h = 640, 144
    d = rounded_box(px, py, w - 4, h - 4, h / 2 - 2)
    shine = 1 - (py + h / 2) / h * 0.12
    return (shine, shine, shine, coverage(d))


def focus_ring(px, py, x, y):
    # The keyboard's ring around a button: the button's pill grown by the ring's margin (8 px a side at 1x, the
    # sprites being drawn at half size), outlined, so the ring follows the button's rounded ends.
    w, h = 672, 176
    d = rounded_box(px, py, w - 4, h - 4, h / 2 - 2)
    ring = coverage(d) * (1 - coverage(d + 8))
    return hexc("#FFF4D6")[:3] + (ring,)


def panel(px, py, x, y):
    w, h = 960, 760
    d = rounded_box(px, py, w - 4, h - 4, 48)
    c = mix(hexc("#1C2147"), hexc("#2A1F4F"), (py + h / 2) / h)
    edge = max(0.0, 1 - abs(d + 2) / 3.0)
    c = mix(c, hexc("#F2C14E"), edge * 0.8)
    # Opaque, so nothing under a dialog shows through its text.
    return c[:3] + (coverage(d),)


def background(px, py, x, y):
    t = y / 1919.0
    top, middle, bottom = hexc("#141833"), hexc("#2A2260"), hexc("#0F1229")
    c = mix(top, middle, t * 2) if t < 0.5 else mix(middle, bottom, (t - 0.5) * 2)
    # A soft light behind the card stack.
    glow = max(0.0, 1 - math.hypot((x - 540) / 700.0, (y - 900) / 620.0))
    c = mix(c, hexc("#6C4BD1"), glow * glow * 0.35)
    return c[:3] + (1.0,)


def shadow(px, py, x, y):
    d = rounded_box(px, py, 720, 1000, 60)
    a = max(0.0, min(1.0, 1 - (d + 30) / 60.0)) * 0.45
    return (0.02, 0.02, 0.08, a)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    render("card-face.png", 760, 1040, card_face)
    render("card-back.png", 760, 1040, card_back)
    render("card-shadow.png", 840, 1120, shadow)
    render("button.png", 640, 144, pill)
    render("focus-ring.png", 672, 176, focus_ring)
    render("panel.png", 960, 760, panel)
    render("background.png", 1080, 1920, background)
