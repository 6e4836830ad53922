#!/usr/bin/env python3
"""Draws resources/ui/Icons/icon_plus.png: a white plus with rounded ends on transparency, anti-aliased, 128 px.
The screens tint it; run again after changing the stroke."""
import struct, zlib, os

SIZE, STROKE = 128, 18.0
half = STROKE / 2
arm = SIZE / 2 - half - 6

def coverage(x, y):
    # Distance to the two capsules of the plus, sampled 4x4 per pixel.
    total = 0
    for sy in range(4):
        for sx in range(4):
            px = x + (sx + 0.5) / 4 - SIZE / 2
            py = y + (sy + 0.5) / 4 - SIZE / 2
            dh = ((max(abs(px) - arm, 0)) ** 2 + py ** 2) ** 0.5
            dv = ((max(abs(py) - arm, 0)) ** 2 + px ** 2) ** 0.5
            total += 1 if min(dh, dv) <= half else 0
    return total / 16

rows = b""
for y in range(SIZE):
    rows += b"\x00" + b"".join(struct.pack("4B", 255, 255, 255, round(255 * coverage(x, y))) for x in range(SIZE))

def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
out = os.path.join(os.path.dirname(__file__), "..", "resources", "ui", "Icons", "icon_plus.png")
os.makedirs(os.path.dirname(out), exist_ok=True)
open(out, "wb").write(png)
