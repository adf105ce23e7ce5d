#!/usr/bin/env python3
"""Draws the game's icon (a blue war banner with white trim and a gold star on dark wood) as
packaging/warbanner.png (256 px), packaging/warbanner.ico (256, 64, 48, 32 and 16 px) and
packaging/warbanner.icns (the macOS bundle's 256 and 512 px).
Standard library only; run it again after changing the drawing."""
import math
import os
import struct
import zlib

WOOD = (0x3B, 0x2A, 0x1E)
POLE = (0x8A, 0x5A, 0x33)
GOLD = (0xE8, 0xB9, 0x23)
BLUE = (0x3A, 0x6F, 0xD8)
WHITE = (0xF4, 0xF1, 0xE8)


def inside_rounded(x, y, x0, y0, x1, y1, r):
    if x < x0 or x > x1 or y < y0 or y > y1:
        return False
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def inside_banner(x, y, inset):
    # Cloth from the crossbar down, its foot cut into a swallowtail.
    left, right, top, foot, notch = 0.30 + inset, 0.78 - inset, 0.24 + inset, 0.80 - inset, 0.66 - inset
    if x < left or x > right or y < top:
        return False
    middle = (left + right) / 2
    half = (right - left) / 2
    cut = notch + (foot - notch) * min(abs(x - middle) / half, 1.0)
    return y <= cut


def star_points(cx, cy, outer, inner):
    points = []
    for i in range(10):
        radius = outer if i % 2 == 0 else inner
        angle = math.pi * i / 5
        points.append((cx + radius * math.sin(angle), cy - radius * math.cos(angle)))
    return points


STAR = star_points(0.54, 0.45, 0.15, 0.06)


def inside_polygon(x, y, points):
    inside = False
    j = len(points) - 1
    for i, (xi, yi) in enumerate(points):
        xj, yj = points[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def colour_at(x, y):
    """The icon's colour at (x, y) in 0-1, or None where it is clear."""
    if not inside_rounded(x, y, 0.02, 0.02, 0.98, 0.98, 0.16):
        return None
    if not inside_rounded(x, y, 0.05, 0.05, 0.95, 0.95, 0.13):
        return GOLD
    if 0.20 <= x <= 0.25 and 0.12 <= y <= 0.92:
        return POLE
    if math.hypot(x - 0.225, y - 0.11) <= 0.045:
        return GOLD
    if 0.20 <= x <= 0.82 and 0.20 <= y <= 0.245:
        return POLE
    if inside_banner(x, y, 0.0):
        if not inside_banner(x, y, 0.035):
            return WHITE
        if inside_polygon(x, y, STAR):
            return GOLD
        return BLUE
    return WOOD


def render(size, samples=4):
    pixels = bytearray()
    for py in range(size):
        for px in range(size):
            r = g = b = a = 0
            for sy in range(samples):
                for sx in range(samples):
                    c = colour_at((px + (sx + 0.5) / samples) / size, (py + (sy + 0.5) / samples) / size)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            n = samples * samples
            if a:
                pixels += bytes((r // a, g // a, b // a, 255 * a // n))
            else:
                pixels += b"\0\0\0\0"
    return pixels


def png(size, pixels):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    rows = b"".join(b"\0" + bytes(pixels[y * size * 4:(y + 1) * size * 4]) for y in range(size))
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))


def ico(images):
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries = b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return header + entries + b"".join(data for _, data in images)


def icns(images):
    # Each entry is a kind, its length with the header, and a PNG.
    kinds = {256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[size] + struct.pack(">I", len(data) + 8) + data for size, data in images)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    images = [(size, png(size, render(size))) for size in (256, 64, 48, 32, 16)]
    with open(os.path.join(here, "warbanner.png"), "wb") as f:
        f.write(images[0][1])
    with open(os.path.join(here, "warbanner.ico"), "wb") as f:
        f.write(ico(images))
    with open(os.path.join(here, "warbanner.icns"), "wb") as f:
        f.write(icns([images[0], (512, png(512, render(512, samples=2)))]))


if __name__ == "__main__":
    main()
