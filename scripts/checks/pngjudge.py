"""Reads a PNG (8-bit RGB or RGBA, standard library only) and says whether it shows a real frame:
its size, how many colours a sample of its pixels has, and the share of the commonest one. Exit 1
when it looks blank or broken."""
import struct, sys, zlib

def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n": sys.exit(f"{path}: not a PNG")
    pos, compressed = 8, b""
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR": width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT": compressed += body
    if depth != 8 or colour not in (2, 6): sys.exit(f"{path}: only 8-bit RGB or RGBA is read (depth {depth}, colour type {colour})")
    size = 3 if colour == 2 else 4
    raw, stride = zlib.decompress(compressed), width * size
    previous, rows, at = bytearray(stride), [], 0
    for _ in range(height):
        kind, line = raw[at], bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for x in range(stride):
            left = line[x - size] if x >= size else 0
            up = previous[x]
            corner = previous[x - size] if x >= size else 0
            if kind == 1: line[x] = (line[x] + left) & 255
            elif kind == 2: line[x] = (line[x] + up) & 255
            elif kind == 3: line[x] = (line[x] + (left + up) // 2) & 255
            elif kind == 4:
                guess = left + up - corner
                near = min((abs(guess - left), 0, left), (abs(guess - up), 1, up), (abs(guess - corner), 2, corner))[2]
                line[x] = (line[x] + near) & 255
        rows.append(bytes(line))
        previous = line
    return width, height, size, rows

width, height, size, rows = pixels(sys.argv[1])
seen = {}
for row in rows[::4]:
    for x in range(0, len(row), size * 4):
        colour = row[x:x + 3]
        seen[colour] = seen.get(colour, 0) + 1
commonest = max(seen.values()) / sum(seen.values())
print(f"{width}x{height}, {len(seen)} colours in the sample, the commonest covers {commonest:.0%}")
sys.exit(0 if width >= 640 and len(seen) >= 150 and commonest < 0.6 else 1)
