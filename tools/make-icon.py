#!/usr/bin/env python3
"""Draws the game's icon: two fanned cards on a rounded tile, in the sprites' colours.

Standard library only: python3 tools/make-icon.py
Writes content/icon.png (256 x 256: the window's icon and the Linux packages'), packaging/macos/Brimtoll.icns
(PNG images of 128, 256 and 512 pixels, the macOS app's icon) and packaging/windows/Brimtoll.ico (PNG images of 16
to 256 pixels, each drawn at its own size: the Windows program's icon).
"""
import math
import os
import runpy
import struct

HERE = os.path.dirname(os.path.abspath(__file__))
# The sprites' drawing helpers and PNG writer (the file's name is not an importable module name).
sprites = runpy.run_path(os.path.join(HERE, "make-sprites.py"))
hexc, mix, over, rounded_box, write_png = (sprites[n] for n in ("hexc", "mix", "over", "rounded_box", "write_png"))

PNG = os.path.join(HERE, "..", "content", "icon.png")
ICNS = os.path.join(HERE, "..", "packaging", "macos", "Brimtoll.icns")
ICO = os.path.join(HERE, "..", "packaging", "windows", "Brimtoll.ico")

# icns element types of PNG images by their side.
ICNS_TYPES = {128: b"ic07", 256: b"ic08", 512: b"ic09"}
# The sides Windows asks an icon for (lists, the task bar, the desktop at its scales).
ICO_SIZES = (16, 24, 32, 48, 64, 128, 256)


def rotate(x, y, degrees):
    a = math.radians(degrees)
    return x * math.cos(a) + y * math.sin(a), -x * math.sin(a) + y * math.cos(a)


def card(px, py, cx, cy, degrees, face, px_size):
    """The colour of a card of 0.46 x 0.64 (the tile is 1 across) at a point, with its edge anti-aliased over one pixel."""
    x, y = rotate(px - cx, py - cy, degrees)
    w, h, r = 0.46, 0.64, 0.05
    d = rounded_box(x, y, w, h, r) / px_size
    if d > 1:
        return (0, 0, 0, 0)
    if face:
        c = mix(hexc("#FFFDF8"), hexc("#F6EFE2"), (y + h / 2) / h)
        # A gold star in the middle of the face.
        s = (math.hypot(x, y) - (0.09 + 0.035 * math.cos(5 * math.atan2(y, x) + math.pi / 2))) / px_size
        c = mix(c, hexc("#D9A441"), min(1.0, max(0.0, 0.5 - s)))
    else:
        c = mix(hexc("#2B3A8C"), hexc("#5B2A86"), (y + h / 2) / h)
        inner = rounded_box(x, y, w - 0.06, h - 0.06, r - 0.02) / px_size
        c = mix(c, hexc("#F2C14E"), max(0.0, 1 - abs(inner) / 1.5))
    edge = max(0.0, 1 - abs(d + 1) / 1.5)
    c = mix(c, hexc("#151A3D"), edge * 0.6)
    return c[:3] + (min(1.0, max(0.0, 0.5 - d)),)


def icon(size):
    px_size = 1.0 / size
    pixels = bytearray(size * size * 4)
    for j in range(size):
        for i in range(size):
            # The tile spans -0.5..0.5 on both axes.
            px, py = (i + 0.5) / size - 0.5, (j + 0.5) / size - 0.5
            tile = rounded_box(px, py, 0.92, 0.92, 0.2) / px_size
            c = (0, 0, 0, 0)
            if tile < 1:
                c = mix(hexc("#141833"), hexc("#2A2260"), py + 0.5)[:3] + (min(1.0, max(0.0, 0.5 - tile)),)
                glow = max(0.0, 1 - math.hypot(px, py + 0.05) / 0.5)
                c = mix(c, hexc("#6C4BD1"), glow * glow * 0.5)[:3] + (c[3],)
                c = over(c, card(px, py, -0.09, 0.02, 14, False, px_size))
                c = over(c, card(px, py, 0.08, 0.0, -10, True, px_size))
                c = c[:3] + (min(c[3], min(1.0, max(0.0, 0.5 - tile))),)
            k = (j * size + i) * 4
            pixels[k:k + 4] = bytes(int(round(max(0, min(1, v)) * 255)) for v in c)
    return pixels


def png_bytes(size):
    path = PNG + ".tmp"
    write_png(path, size, size, icon(size))
    with open(path, "rb") as f:
        data = f.read()
    os.remove(path)
    return data


def write_icns(path, images):
    body = b"".join(kind + struct.pack(">I", 8 + len(data)) + data for kind, data in images)
    with open(path, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)


def write_ico(path, images):
    """An icon file of PNG images (sides up to 256; 256 is written as 0), 32 bits a pixel."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = len(header) + 16 * len(images)
    entries, bodies = b"", b""
    for side, data in images:
        entries += struct.pack("<BBBBHHII", side % 256, side % 256, 0, 0, 1, 32, len(data), offset + len(bodies))
        bodies += data
    with open(path, "wb") as f:
        f.write(header + entries + bodies)


if __name__ == "__main__":
    pngs = {size: png_bytes(size) for size in sorted(set(ICNS_TYPES) | set(ICO_SIZES))}
    with open(PNG, "wb") as f:
        f.write(pngs[256])
    print("wrote", os.path.relpath(PNG), "256 x 256")
    os.makedirs(os.path.dirname(ICNS), exist_ok=True)
    write_icns(ICNS, [(ICNS_TYPES[s], pngs[s]) for s in sorted(ICNS_TYPES)])
    print("wrote", os.path.relpath(ICNS), ", ".join(str(s) for s in sorted(ICNS_TYPES)))
    os.makedirs(os.path.dirname(ICO), exist_ok=True)
    write_ico(ICO, [(s, pngs[s]) for s in ICO_SIZES])
    print("wrote", os.path.relpath(ICO), ", ".join(str(s) for s in ICO_SIZES))
