#!/usr/bin/env python3
"""Draws the game's icon: three gate posts in the game's post colours on a road under the sky, with the board.

Usage: draw-icon.py OUT.png [SIZE]   (SIZE defaults to 256). Pure Python (zlib and struct only), so that every
machine that builds a release draws the same bytes; src/Desktop/feverboard.png is this script's output at 256.
"""
import struct
import sys
import zlib

SKY_TOP = (0x6E, 0xC6, 0xFF)
SKY_LOW = (0xFF, 0xE7, 0xC2)
GROUND = (0x8F, 0xD1, 0x6A)
ROAD = (0x5B, 0x64, 0x78)
POSTS = [(0xFF, 0xD2, 0x1F), (0x3C, 0xCB, 0x5A), (0x2F, 0x8C, 0xFF)]
BOARD = (0xFF, 0x5F, 0xA8)
WHEEL = (0x2B, 0x2B, 0x33)
SAMPLES = 4


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def inside_rounded(x, y, r):
    # The unit square with corners rounded by r.
    cx = min(max(x, r), 1 - r)
    cy = min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def colour_at(x, y):
    """The colour at (x, y) in the unit square, y down; None outside the icon's rounded square."""
    if not inside_rounded(x, y, 0.18):
        return None
    horizon = 0.52
    if y < horizon:
        c = mix(SKY_TOP, SKY_LOW, y / horizon)
    else:
        c = GROUND
        # The road narrows to a point on the horizon.
        half = 0.05 + (y - horizon) / (1 - horizon) * 0.42
        if abs(x - 0.5) <= half:
            c = ROAD
    # Three posts, the nearer ones taller and wider, standing on the road.
    for i, (px, base, height, width) in enumerate([(0.30, 0.80, 0.52, 0.085), (0.50, 0.66, 0.36, 0.065), (0.70, 0.80, 0.52, 0.085)]):
        if abs(x - px) <= width / 2 and base - height <= y <= base:
            top = base - height
            # A lighter cap and a shaded right edge give the post some volume.
            shade = 1.0 if x < px + width / 4 else 0.82
            post = POSTS[i]
            if y - top < width * 0.6:
                post = mix(post, (255, 255, 255), 0.35)
            c = tuple(v * shade for v in post)
    # The board in front: a rounded deck and two wheels.
    if 0.78 <= y <= 0.86 and inside_rounded((x - 0.22) / 0.56, (y - 0.78) / 0.08, 0.5) and 0.22 <= x <= 0.78:
        c = BOARD
    for wx in (0.34, 0.66):
        if (x - wx) ** 2 + (y - 0.895) ** 2 <= 0.035 ** 2:
            c = WHEEL
    return c


def draw(size):
    rows = []
    for py in range(size):
        row = bytearray([0])  # PNG filter type 0 for the row
        for px in range(size):
            acc = [0.0, 0.0, 0.0]
            covered = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at((px + (sx + 0.5) / SAMPLES) / size, (py + (sy + 0.5) / SAMPLES) / size)
                    if c is not None:
                        covered += 1
                        for i in range(3):
                            acc[i] += c[i]
            if covered:
                row += bytes(int(round(acc[i] / covered)) for i in range(3))
                row.append(int(round(255 * covered / SAMPLES ** 2)))
            else:
                row += b"\0\0\0\0"
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)  # 8-bit RGBA
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    if len(sys.argv) not in (2, 3):
        sys.exit("usage: draw-icon.py OUT.png [SIZE]")
    size = int(sys.argv[2]) if len(sys.argv) == 3 else 256
    if not 16 <= size <= 1024:
        sys.exit("the icon size must be 16 to 1024 pixels")
    with open(sys.argv[1], "wb") as f:
        f.write(png(size, draw(size)))


if __name__ == "__main__":
    main()
