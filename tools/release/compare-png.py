#!/usr/bin/env python3
"""Compares two PNG screenshots loosely: both are shrunk to 27 x 58 cells (the window's aspect) by averaging, and the
mean difference of the cells' colours, 0 to 255, must stay under a limit. The same frame drawn by the native and the
JIT build differs by less than 0.01 here, and another machine's software GL may differ by a unit or two; a frame
10 s apart in the same level already differs by about 9, another screen by tens.

Usage: compare-png.py EXPECTED.png ACTUAL.png [LIMIT]   (LIMIT defaults to 4). Exits 0 when alike, 1 when not.
"""
import struct
import sys
import zlib

CELLS_X, CELLS_Y = 27, 58


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path} is not a PNG file")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    channels = {2: 3, 6: 4, 0: 1, 4: 2}.get(colour)
    if depth != 8 or channels is None or interlace:
        sys.exit(f"{path}: only 8-bit, non-interlaced grey, RGB and RGBA PNG files are read")
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def cells(path):
    width, height, channels, rows = read_png(path)
    sums = [[0.0, 0.0, 0.0, 0] for _ in range(CELLS_X * CELLS_Y)]
    for y, line in enumerate(rows):
        cy = y * CELLS_Y // height
        for x in range(width):
            cell = sums[cy * CELLS_X + x * CELLS_X // width]
            px = line[x * channels:x * channels + 3] if channels >= 3 else [line[x * channels]] * 3
            cell[0] += px[0]
            cell[1] += px[1]
            cell[2] += px[2]
            cell[3] += 1
    return [(s[0] / s[3], s[1] / s[3], s[2] / s[3]) for s in sums]


def main():
    if len(sys.argv) not in (3, 4):
        sys.exit("usage: compare-png.py EXPECTED.png ACTUAL.png [LIMIT]")
    limit = float(sys.argv[3]) if len(sys.argv) == 4 else 4.0
    expected, actual = cells(sys.argv[1]), cells(sys.argv[2])
    difference = sum(abs(e[i] - a[i]) for e, a in zip(expected, actual) for i in range(3)) / (3 * len(expected))
    print(f"mean difference {difference:.2f} of 255 (limit {limit:g})")
    sys.exit(0 if difference < limit else 1)


if __name__ == "__main__":
    main()
