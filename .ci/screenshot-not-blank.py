#!/usr/bin/env python3
"""Exits 0 when the PNG named on the command line shows a picture, 1 when it is blank or unreadable.

Blank means one colour covers nearly all of it; a drawn screen (background, cards, text) has many colours.
Reads 8-bit RGB and RGBA PNGs, the kinds the program's screenshots are.
"""
import struct
import sys
import zlib
from collections import Counter

def pixels(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat = 8, b""
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            if depth != 8 or colour not in (2, 6):
                raise ValueError("only 8-bit RGB or RGBA is read here")
            bpp = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw, stride = zlib.decompress(idat), width * bpp
    prev, rows = bytearray(stride), []
    for y in range(height):
        kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b, c = prev[x], prev[x - bpp] if x >= bpp else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows

def main(path):
    try:
        width, height, bpp, rows = pixels(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"{path}: {e}")
        return 1
    colours = Counter(row[x:x + 3] for row in rows[::4] for x in range(0, len(row), bpp * 4))
    common = colours.most_common(1)[0][1] / sum(colours.values())
    print(f"{path}: {width}x{height}, {len(colours)} colours sampled, the commonest covers {common:.0%}")
    return 0 if len(colours) >= 16 and common < 0.95 else 1

if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
