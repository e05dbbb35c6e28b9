#!/usr/bin/env python3
"""Draws Ward's icon (a white cross on a rounded teal tile with a heart) and writes
packaging/ward.png (256 px), content/icon.png (the window's icon, 64 px) and packaging/ward.ico
(256, 48, 32 and 16 px, PNG-compressed entries). Standard library only; run it again after a change."""
import math, os, struct, zlib

def draw(size):
    px = bytearray(size * size * 4)
    s = size / 256.0
    def cover(x, y):
        # 4x4 supersampling of the shapes at (x, y); returns the colour and coverage.
        acc = [0.0, 0.0, 0.0, 0.0]
        for sy in range(4):
            for sx in range(4):
                u = (x + (sx + 0.5) / 4) / s
                v = (y + (sy + 0.5) / 4) / s
                c = shade(u, v)
                if c is None: continue
                for i in range(3): acc[i] += c[i] * c[3]
                acc[3] += c[3]
        a = acc[3] / 16
        if a == 0: return (0, 0, 0, 0)
        return tuple(int(acc[i] / acc[3]) for i in range(3)) + (int(a * 255),)
    for y in range(size):
        for x in range(size):
            px[(y * size + x) * 4:(y * size + x) * 4 + 4] = bytes(cover(x, y))
    return bytes(px)

def in_round_rect(u, v, x0, y0, x1, y1, r):
    cx = min(max(u, x0 + r), x1 - r); cy = min(max(v, y0 + r), y1 - r)
    return (u - cx) ** 2 + (v - cy) ** 2 <= r * r

def shade(u, v):
    if not in_round_rect(u, v, 8, 8, 248, 248, 56): return None
    # Cross.
    if in_round_rect(u, v, 100, 44, 156, 212, 10) or in_round_rect(u, v, 44, 100, 212, 156, 10):
        # Small red heart at the centre of the cross.
        hx, hy = (u - 128) / 30, -(v - 130) / 30
        if (hx * hx + hy * hy - 1) ** 3 - hx * hx * hy ** 3 <= 0: return (226, 74, 74, 1)
        return (255, 255, 255, 1)
    t = v / 256
    return (int(38 + 20 * (1 - t)), int(150 + 30 * (1 - t)), int(160 + 30 * (1 - t)), 1)

def png(size):
    raw = draw(size)
    rows = b"".join(b"\0" + raw[y * size * 4:(y + 1) * size * 4] for y in range(size))
    def chunk(kind, data): return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")

def ico(images):
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data); blobs += data
    return head + entries + blobs

root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
big = png(256)
open(os.path.join(root, "packaging", "ward.png"), "wb").write(big)
open(os.path.join(root, "content", "icon.png"), "wb").write(png(64))
open(os.path.join(root, "packaging", "ward.ico"), "wb").write(ico([(256, big), (48, png(48)), (32, png(32)), (16, png(16))]))
