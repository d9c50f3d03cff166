#!/usr/bin/env python3
"""Writes a small TrueType font holding only the glyphs of the given codepoints.

usage: subset_font.py SOURCE.ttf OUT.ttf FIRST-LAST [FIRST-LAST ...]   (hex ranges, e.g. 20-7E)
Keeps the tables a renderer and a metrics reader need; composite glyphs keep their components.
"""
import struct
import sys


def tables_of(data):
    count = struct.unpack('>H', data[4:6])[0]
    result = {}
    for i in range(count):
        tag, _, offset, length = struct.unpack('>4sIII', data[12 + i * 16:28 + i * 16])
        result[tag.decode('latin-1')] = data[offset:offset + length]
    return result


def read_cmap(cmap):
    mapping = {}
    count = struct.unpack('>H', cmap[2:4])[0]
    for i in range(count):
        platform, encoding, offset = struct.unpack('>HHI', cmap[4 + i * 8:12 + i * 8])
        if struct.unpack('>H', cmap[offset:offset + 2])[0] != 4 or platform != 3:
            continue
        segs = struct.unpack('>H', cmap[offset + 6:offset + 8])[0] // 2
        ends = offset + 14
        starts = ends + segs * 2 + 2
        deltas = starts + segs * 2
        ranges = deltas + segs * 2
        for s in range(segs):
            end = struct.unpack('>H', cmap[ends + s * 2:ends + s * 2 + 2])[0]
            start = struct.unpack('>H', cmap[starts + s * 2:starts + s * 2 + 2])[0]
            delta = struct.unpack('>h', cmap[deltas + s * 2:deltas + s * 2 + 2])[0]
            ro_at = ranges + s * 2
            ro = struct.unpack('>H', cmap[ro_at:ro_at + 2])[0]
            for c in range(start, end + 1):
                if c == 0xFFFF:
                    continue
                if ro == 0:
                    g = (c + delta) & 0xFFFF
                else:
                    at = ro_at + ro + (c - start) * 2
                    g = struct.unpack('>H', cmap[at:at + 2])[0]
                    g = (g + delta) & 0xFFFF if g else 0
                if g:
                    mapping[c] = g
        return mapping
    raise SystemExit('no format 4 Windows cmap')


def glyph_data(t, gid):
    long_loca = struct.unpack('>h', t['head'][50:52])[0] == 1
    loca = t['loca']
    if long_loca:
        a, b = struct.unpack('>II', loca[gid * 4:gid * 4 + 8])
    else:
        a, b = [x * 2 for x in struct.unpack('>HH', loca[gid * 2:gid * 2 + 4])]
    return bytearray(t['glyf'][a:b])


def components(g):
    """Offsets and ids of a composite glyph's components."""
    result = []
    if len(g) < 10 or struct.unpack('>h', g[0:2])[0] >= 0:
        return result
    p = 10
    while True:
        flags, gid = struct.unpack('>HH', g[p:p + 4])
        result.append((p + 2, gid))
        p += 4 + (4 if flags & 1 else 2)
        if flags & 8:
            p += 2
        elif flags & 0x40:
            p += 4
        elif flags & 0x80:
            p += 8
        if not flags & 0x20:
            return result


def build_cmap(mapping):
    codes = sorted(mapping)
    segments = []
    for c in codes:
        if segments and segments[-1][1] == c - 1 and mapping[c] == mapping[segments[-1][1]] + 1:
            segments[-1][1] = c
        else:
            segments.append([c, c])
    segments.append([0xFFFF, 0xFFFF])
    n = len(segments)
    ends = b''.join(struct.pack('>H', e) for _, e in segments)
    starts = b''.join(struct.pack('>H', s) for s, _ in segments)
    deltas = b''.join(struct.pack('>h', ((mapping[s] - s + 0x8000) % 0x10000) - 0x8000 if s != 0xFFFF else 1) for s, _ in segments)
    ranges = b'\0\0' * n
    body = struct.pack('>HH', n * 2, 0) + struct.pack('>HH', 0, 0) + ends + b'\0\0' + starts + deltas + ranges
    sub = struct.pack('>HHH', 4, 6 + len(body), 0) + body
    return struct.pack('>HHHHI', 0, 1, 3, 1, 12) + sub


def checksum(b):
    b = b + b'\0' * (-len(b) % 4)
    return sum(struct.unpack('>%dI' % (len(b) // 4), b)) & 0xFFFFFFFF


def main():
    source, out = sys.argv[1], sys.argv[2]
    wanted = set()
    for r in sys.argv[3:]:
        a, b = r.split('-')
        wanted.update(range(int(a, 16), int(b, 16) + 1))
    data = open(source, 'rb').read()
    t = tables_of(data)
    cmap = read_cmap(t['cmap'])
    order = [0]
    new_map = {}
    for c in sorted(wanted):
        if c in cmap:
            if cmap[c] not in order:
                order.append(cmap[c])
    i = 0
    while i < len(order):
        for _, comp in components(glyph_data(t, order[i])):
            if comp not in order:
                order.append(comp)
        i += 1
    index = {g: n for n, g in enumerate(order)}
    for c in sorted(wanted):
        if c in cmap:
            new_map[c] = index[cmap[c]]

    n_hmetrics = struct.unpack('>H', t['hhea'][34:36])[0]
    glyf = b''
    loca = []
    hmtx = b''
    for g in order:
        d = glyph_data(t, g)
        for at, comp in components(d):
            d[at:at + 2] = struct.pack('>H', index[comp])
        d += b'\0' * (-len(d) % 4)
        loca.append(len(glyf))
        glyf += bytes(d)
        m = min(g, n_hmetrics - 1)
        adv = struct.unpack('>H', t['hmtx'][m * 4:m * 4 + 2])[0]
        lsb = struct.unpack('>h', t['hmtx'][n_hmetrics * 4 + (g - n_hmetrics) * 2:][:2])[0] if g >= n_hmetrics else struct.unpack('>h', t['hmtx'][g * 4 + 2:g * 4 + 4])[0]
        hmtx += struct.pack('>Hh', adv, lsb)
    loca.append(len(glyf))

    head = bytearray(t['head'])
    head[8:12] = b'\0\0\0\0'
    head[50:52] = struct.pack('>h', 1)
    hhea = bytearray(t['hhea'])
    hhea[34:36] = struct.pack('>H', len(order))
    maxp = bytearray(t['maxp'])
    maxp[4:6] = struct.pack('>H', len(order))
    post = struct.pack('>IIhhIIIII', 0x00030000, struct.unpack('>I', t['post'][4:8])[0], 0, 0, 0, 0, 0, 0, 0)
    new = {
        'OS/2': t['OS/2'], 'cmap': build_cmap(new_map), 'glyf': glyf, 'head': bytes(head), 'hhea': bytes(hhea),
        'hmtx': hmtx, 'loca': b''.join(struct.pack('>I', x) for x in loca), 'maxp': bytes(maxp),
        'name': t['name'], 'post': post,
    }
    tags = sorted(new)
    offset = 12 + 16 * len(tags)
    directory = b''
    body = b''
    for tag in tags:
        b = new[tag]
        directory += struct.pack('>4sIII', tag.encode('latin-1'), checksum(b), offset + len(body), len(b))
        body += b + b'\0' * (-len(b) % 4)
    search = 1
    while search * 2 <= len(tags):
        search *= 2
    import math
    header = struct.pack('>IHHHH', 0x00010000, len(tags), search * 16, int(math.log2(search)), len(tags) * 16 - search * 16)
    font = bytearray(header + directory + body)
    adjust = (0xB1B0AFBA - checksum(bytes(font))) & 0xFFFFFFFF
    head_at = 12 + 16 * len(tags) + sum(len(new[x]) + (-len(new[x]) % 4) for x in tags[:tags.index('head')])
    font[head_at + 8:head_at + 12] = struct.pack('>I', adjust)
    open(out, 'wb').write(font)


if __name__ == '__main__':
    main()
