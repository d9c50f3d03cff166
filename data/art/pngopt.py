#!/usr/bin/env python3
"""Re-encodes PNGs written by rsvg-convert: drops an alpha channel that is fully opaque and
recompresses at the highest zlib level; keeps whichever file is smaller. Standard library only."""
import struct, sys, zlib


def read_png(path):
    data = open(path, 'rb').read()
    pos, idat, hdr = 8, [], None
    while pos < len(data):
        n, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b'IHDR':
            hdr = struct.unpack('>IIBBBBB', body)
        elif kind == b'IDAT':
            idat.append(body)
        pos += 12 + n
    w, h, depth, ctype, _, _, interlace = hdr
    if depth != 8 or ctype not in (2, 6) or interlace:
        return None
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(b''.join(idat))
    stride = w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if f == 1:
            for i in range(bpp, stride):
                line[i] = (line[i] + line[i - bpp]) & 255
        elif f == 2:
            for i in range(stride):
                line[i] = (line[i] + prev[i]) & 255
        elif f == 3:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + ((a + prev[i]) >> 1)) & 255
        elif f == 4:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                b = prev[i]
                c = prev[i - bpp] if i >= bpp else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pr = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[i] = (line[i] + pr) & 255
        rows.append(line)
        prev = line
    return w, h, bpp, rows


def chunk(kind, body):
    return struct.pack('>I', len(body)) + kind + body + struct.pack('>I', zlib.crc32(kind + body) & 0xffffffff)


def write_png(w, h, bpp, rows):
    out, prev = bytearray(), bytearray(w * bpp)
    for line in rows:
        # Up filter: the pictures are mostly vertical gradients and flat areas.
        out.append(2)
        out += bytes((line[i] - prev[i]) & 255 for i in range(len(line)))
        prev = line
    ctype = 6 if bpp == 4 else 2
    return (b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, ctype, 0, 0, 0))
            + chunk(b'IDAT', zlib.compress(bytes(out), 9)) + chunk(b'IEND', b''))


def optimise(path):
    png = read_png(path)
    if png is None:
        return
    w, h, bpp, rows = png
    if bpp == 4 and all(line[3::4] == b'\xff' * w for line in rows):
        rows = [bytearray(b for i, b in enumerate(line) if i % 4 != 3) for line in rows]
        bpp = 3
    new = write_png(w, h, bpp, rows)
    if len(new) < len(open(path, 'rb').read()):
        open(path, 'wb').write(new)


if __name__ == '__main__':
    for p in sys.argv[1:]:
        optimise(p)
