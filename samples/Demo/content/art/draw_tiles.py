#!/usr/bin/env python3
"""Draws the demo dungeon's tiles, 16 x 16 pixels each, into bundles/tiles/dungeon.u3d.

Plain Python (zlib and struct only), seeded, so every run draws the same pixels:
    python3 art/draw_tiles.py      (from samples/Demo/content)
"""
import os
import random
import struct
import zlib

SIZE = 16
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "bundles", "tiles", "dungeon.u3d")


def png(path, pixels):
    """Writes rows of (r, g, b, a) tuples, top row first, as an 8-bit RGBA PNG."""
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", len(pixels[0]), len(pixels), 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def clamp(v):
    return max(0, min(255, int(round(v))))


def shade(color, amount):
    return tuple(clamp(c * amount) for c in color[:3]) + (255,)


def canvas(color):
    return [[tuple(color[:3]) + (255,) for _ in range(SIZE)] for _ in range(SIZE)]


def speckle(img, rng, low, high):
    for y in range(SIZE):
        for x in range(SIZE):
            img[y][x] = shade(img[y][x], rng.uniform(low, high))


def floor(seed):
    """Four stone slabs with dark joints, lit from the top left, with a little grit."""
    rng = random.Random(seed)
    base = (104, 96, 88)
    img = canvas(base)
    speckle(img, rng, 0.9, 1.08)
    for y in range(SIZE):
        for x in range(SIZE):
            sx, sy = x % 8, y % 8
            if sx == 7 or sy == 7:
                img[y][x] = shade(base, 0.55)
            elif sx == 0 or sy == 0:
                img[y][x] = shade(img[y][x], 1.18)
            elif sx == 6 or sy == 6:
                img[y][x] = shade(img[y][x], 0.85)
    for _ in range(3):
        x, y = rng.randrange(1, 15), rng.randrange(1, 15)
        if x % 8 not in (0, 7) and y % 8 not in (0, 7):
            img[y][x] = shade(base, 0.7)
    return img


def wall(seed):
    """Bricks in running bond over dark mortar, each brick lit on its top and left edges."""
    rng = random.Random(seed)
    mortar = (46, 40, 44)
    img = canvas(mortar)
    for row in range(4):
        y0 = row * 4
        offset = 0 if row % 2 == 0 else 4
        for start in range(-8 + offset, SIZE, 8):
            tone = rng.uniform(0.88, 1.1)
            brick = (138 * tone, 84 * tone, 62 * tone)
            for y in range(y0, y0 + 3):
                for x in range(start, start + 7):
                    if 0 <= x < SIZE:
                        c = brick
                        if y == y0 or x == start:
                            c = tuple(v * 1.22 for v in brick)
                        elif y == y0 + 2 or x == start + 6:
                            c = tuple(v * 0.8 for v in brick)
                        img[y][x] = shade(c, rng.uniform(0.94, 1.05))
    return img


def door(seed):
    """A wooden door of three planks with two iron bands and a ring, in a stone frame."""
    rng = random.Random(seed)
    img = canvas((70, 66, 64))
    for y in range(SIZE):
        for x in range(SIZE):
            if 2 <= x <= 13 and 1 <= y <= 15:
                plank = (x - 2) // 4
                wood = (120, 78, 40) if plank != 1 else (110, 70, 36)
                c = shade(wood, rng.uniform(0.9, 1.06) * (0.78 if (x - 2) % 4 == 3 else 1.0))
                if y in (4, 11):
                    c = shade((62, 62, 70), 1.25 if x % 3 == 0 else 1.0)
                img[y][x] = c
            elif x in (0, 15) or y == 0:
                img[y][x] = shade((92, 88, 86), 1.15)
    for (x, y) in ((10, 7), (11, 8), (10, 9), (9, 8)):
        img[y][x] = (206, 178, 80, 255)
    return img


def chest(seed):
    """A banded chest with a gold lock, standing on the floor."""
    img = floor(seed)
    for y in range(4, 14):
        for x in range(2, 14):
            lid = y < 8
            wood = (150, 96, 44) if lid else (128, 80, 36)
            c = shade(wood, 1.2 if y == 4 else (0.7 if y in (8, 13) else 1.0))
            if x in (2, 13):
                c = shade(wood, 0.65)
            if x in (4, 11):
                c = (96, 92, 104, 255)
            img[y][x] = c
    for y in range(7, 10):
        for x in range(7, 9):
            img[y][x] = (232, 196, 70, 255)
    img[14] = [shade(p, 0.6) if 2 <= i <= 13 else p for i, p in enumerate(img[14])]
    return img


def stairs(seed, down):
    """Four steps between two rails, seen from above: going up they brighten, going down they sink into the dark."""
    img = floor(seed)
    for step in range(4):
        tone = (1.3 - 0.12 * step) if not down else (0.95 - 0.2 * step)
        for y in range(2 + step * 3, 5 + step * 3):
            for x in range(3, 13):
                c = shade((120, 112, 102), tone)
                if y == 2 + step * 3:
                    c = shade(c, 1.18)
                elif y == 4 + step * 3:
                    c = shade(c, 0.62)
                img[y][x] = c
    for y in range(1, 15):
        for x in (2, 13):
            img[y][x] = shade((78, 70, 64), 1.0 if x == 2 else 0.8)
    return img


def empty(seed):
    """Solid rock: almost black, with faint flecks."""
    rng = random.Random(seed)
    img = canvas((24, 22, 28))
    speckle(img, rng, 0.8, 1.25)
    return img


def main():
    tiles = {
        "floor": floor(1),
        "hall": floor(2),
        "wall": wall(3),
        "door": door(4),
        "chest": chest(5),
        "stairs_up": stairs(6, down=False),
        "stairs_down": stairs(7, down=True),
        "rock": empty(8),
    }
    os.makedirs(OUT, exist_ok=True)
    for name, img in tiles.items():
        png(os.path.join(OUT, name + ".png"), img)


if __name__ == "__main__":
    main()
