#!/usr/bin/env python3
"""Writes the SVG sources that are made from other sources: the four chests (recoloured and
ornamented from chest/closed.svg and chest/open.svg), the store's pack pictures that grow with
the pack (composed from the currency icons) and the symbols blurred for spinning reels.
Run it before ./render.sh after changing a source it reads. Standard library only."""
import os
import re

SRC = os.path.join(os.path.dirname(os.path.abspath(__file__)), 'src')

# Stop colours of each gradient of the chest, and the two outline colours, per chest.
# "wood", "lidwood" and "inner" are the body, "gold" and "goldv" the bands, rim and lock.
CHESTS = {
    'wooden': {
        'wood': ['#B07A44', '#7A4A22', '#3E2410'], 'lidwood': ['#C8905A', '#8A5428', '#4A2A12'],
        'inner': ['#24140A', '#5A341A'],
        'gold': ['#E4E8EE', '#9AA2B2', '#5E6474', '#2A2E38'], 'goldv': ['#D4D8E0', '#8A92A2', '#3E4450'],
        'outline': '#2A1606', 'band': '#1E2028', 'shade': '#1A0E04',
    },
    'silver': {
        'wood': ['#7E96C8', '#42588A', '#1E2A4A'], 'lidwood': ['#9AB0E0', '#4E6AA0', '#24345A'],
        'inner': ['#0E1630', '#2E4070'],
        'gold': ['#FFFFFF', '#D8E0EC', '#9AA6BA', '#4E5A70'], 'goldv': ['#FFFFFF', '#C8D2E0', '#6E7A90'],
        'outline': '#0E1630', 'band': '#2A3246', 'shade': '#0A1024',
    },
    'golden': {
        'wood': ['#FFE07A', '#E0A022', '#8A5206'], 'lidwood': ['#FFEC9E', '#EAB030', '#94600A'],
        'inner': ['#3A2004', '#7A4A0A'],
        'gold': ['#FFF0E0', '#F0904A', '#B8501A', '#5A2004'], 'goldv': ['#FFE0C0', '#E8823A', '#8A3A0A'],
        'outline': '#4A2402', 'band': '#3A1402', 'shade': '#2A1402',
    },
    'royal': {
        'wood': ['#9A5AF0', '#5A22B0', '#2A0A60'], 'lidwood': ['#B47CFF', '#6A30C8', '#321070'],
        'inner': ['#1A0840', '#4A1890'],
        'gold': ['#FFF4BF', '#FFC93A', '#D98A12', '#7A4008'], 'goldv': ['#FFF1B0', '#FFC93A', '#A45A0A'],
        'outline': '#140430', 'band': '#4A2402', 'shade': '#0E0224',
    },
}


def jewel(x, y, r, light, mid, dark):
    """A cut jewel: a rim, a lit table and a glint."""
    return (f'<g stroke="#2A1402" stroke-width="2.5">'
            f'<circle cx="{x}" cy="{y}" r="{r + 4}" fill="#FFC93A"/>'
            f'<path d="M{x} {y - r} L{x + r} {y} L{x} {y + r} L{x - r} {y} Z" fill="{mid}"/></g>'
            f'<path d="M{x} {y - r} L{x + r * 0.5} {y} L{x} {y + r * 0.5} L{x - r * 0.5} {y} Z" fill="{light}"/>'
            f'<path d="M{x} {y + r} L{x + r} {y} L{x + r * 0.5} {y} L{x} {y + r * 0.5} Z" fill="{dark}"/>'
            f'<circle cx="{x - r * 0.35}" cy="{y - r * 0.4}" r="{max(1.5, r * 0.18)}" fill="#FFFFFF"/>')


RUBY = ('#FF8A9A', '#E0263F', '#7A0A22')
SAPPHIRE = ('#9AB8FF', '#4A6CFF', '#1A2A8A')
EMERALD = ('#8AF0B8', '#22C06B', '#0B5A2E')


def crown(cx, top):
    """A small gold crown with three jewels, its base at top + 40."""
    return (f'<g transform="translate({cx - 44} {top})">'
            '<path d="M4 40 L0 6 L22 24 L44 0 L66 24 L88 6 L84 40 Z" fill="url(#gold)" stroke="#4A2402" stroke-width="3.5" stroke-linejoin="round"/>'
            '<rect x="2" y="36" width="84" height="12" rx="4" fill="url(#goldv)" stroke="#4A2402" stroke-width="3"/>'
            '<circle cx="0" cy="6" r="5" fill="#FFF4BF" stroke="#4A2402" stroke-width="2"/>'
            '<circle cx="44" cy="0" r="6" fill="#FFF4BF" stroke="#4A2402" stroke-width="2"/>'
            '<circle cx="88" cy="6" r="5" fill="#FFF4BF" stroke="#4A2402" stroke-width="2"/>'
            '</g>' + jewel(cx - 26, top + 42, 4, *SAPPHIRE) + jewel(cx, top + 42, 5, *RUBY) + jewel(cx + 26, top + 42, 4, *EMERALD))


def ornaments(name, is_open):
    """What sets a chest apart beyond its colours, drawn over it."""
    if name == 'wooden':
        # Iron nail heads along the bands and a plank's knot.
        nails = ''.join(f'<circle cx="{x}" cy="{y}" r="3.5" fill="#3E4450"/>' for x in (105, 279) for y in (250, 274))
        return nails + '<ellipse cx="232" cy="266" rx="9" ry="5" fill="#4A2A12" opacity="0.7"/><ellipse cx="232" cy="266" rx="4" ry="2" fill="#2A1606" opacity="0.8"/>'
    if name == 'silver':
        return ''.join(f'<path d="M{x} {y - 8} L{x + 8} {y} L{x} {y + 8} L{x - 8} {y} Z" fill="#FFFFFF" stroke="#4E5A70" stroke-width="2"/>'
                       for x, y in ((141, 270), (243, 270)))
    if name == 'golden':
        return jewel(141, 272, 9, *RUBY) + jewel(243, 272, 9, *RUBY)
    # Royal: jewels on the body and a crown on the lid.
    lid_top = 34 if is_open else 58
    return jewel(141, 272, 10, *SAPPHIRE) + jewel(243, 272, 10, *EMERALD) + crown(192, lid_top)


def recolour(svg, look):
    def stops(match):
        gid, body = match.group(1), match.group(2)
        colours = look.get(gid)
        if colours is None:
            return match.group(0)
        it = iter(colours)
        return match.group(0).replace(body, re.sub(r'stop-color="#[0-9A-Fa-f]{6}"', lambda m: f'stop-color="{next(it)}"', body))
    svg = re.sub(r'<linearGradient id="(\w+)"[^>]*>(.*?)</linearGradient>', stops, svg)
    return svg.replace('#2A0214', look['outline']).replace('#4A2402', look['band']).replace('#1A0210', look['shade'])


def chests():
    for state in ('closed', 'open'):
        base = open(os.path.join(SRC, 'chest', state + '.svg')).read()
        for name, look in CHESTS.items():
            svg = recolour(base, look).replace('</svg>', '  ' + ornaments(name, state == 'open') + '\n</svg>')
            write(os.path.join('chest', f'{name}_{state}.svg'), svg)
    for name in CHESTS:
        # The tile crop of the closed chest, framed as closed_tile.svg frames the plain one.
        write(os.path.join('chest', f'{name}_tile.svg'),
              '<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="304" height="304" viewBox="40 40 304 304">'
              f'<image xlink:href="{name}_closed.svg" width="384" height="384"/></svg>\n')


# Pack pictures on a 160 × 160 canvas: (x, y, size, squash) per copy of the currency icon, back to front.
# A squash below 1 tilts a round piece away from the viewer, so copies a few pixels apart read as a stack.
def stack(x, bottom, count, size=92, squash=0.55, step=9):
    return [(x, bottom - size * squash - (i * step), size, squash) for i in range(count)]


ROUND_PACKS = {
    'one': [(20, 20, 120, 1)],
    'few': [(8, 34, 92, 1), (60, 34, 92, 1), (34, 58, 96, 1)],
    'stack': stack(34, 148, 8),
    'pile': stack(4, 150, 5, 84) + stack(72, 150, 7, 84) + stack(38, 158, 3, 84),
}
GEM_PACKS = {
    'one': [(20, 20, 120, 1)],
    'few': [(4, 44, 84, 1), (72, 44, 84, 1), (36, 64, 92, 1)],
    'pile': [(0, 70, 72, 1), (88, 70, 72, 1), (24, 40, 76, 1), (62, 36, 76, 1), (44, 78, 80, 1)],
}


def case(pieces):
    """An open case: its lid behind, the pieces heaped in it, its front over their lower half."""
    lid = ('<path d="M18 70 L30 20 H130 L142 70 Z" fill="url(#caselid)" stroke="#0E0424" stroke-width="4" stroke-linejoin="round"/>'
           '<path d="M32 28 H128" stroke="#FFC93A" stroke-width="4" stroke-linecap="round"/>')
    front = ('<rect x="10" y="92" width="140" height="58" rx="10" fill="url(#casebody)" stroke="#0E0424" stroke-width="4"/>'
             '<rect x="10" y="88" width="140" height="12" rx="5" fill="url(#casegold)" stroke="#4A2402" stroke-width="2.5"/>'
             '<rect x="66" y="108" width="28" height="24" rx="5" fill="url(#casegold)" stroke="#4A2402" stroke-width="2.5"/>'
             '<circle cx="80" cy="119" r="4" fill="#2A0214"/>'
             '<path d="M20 112 V138" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.25"/>')
    defs = ('<linearGradient id="caselid" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#2A1160"/><stop offset="1" stop-color="#0E0424"/></linearGradient>'
            '<linearGradient id="casebody" x1="0" y1="0" x2="0.3" y2="1"><stop offset="0" stop-color="#6A3AE0"/><stop offset="0.5" stop-color="#3A1670"/><stop offset="1" stop-color="#1A0640"/></linearGradient>'
            '<linearGradient id="casegold" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#FFF1B0"/><stop offset="0.4" stop-color="#FFC93A"/><stop offset="1" stop-color="#A45A0A"/></linearGradient>')
    return defs, lid, pieces, front


def as_symbol(relative, symbol_id):
    """The picture at src/<relative> as a <symbol> to <use>: the renderer reads no file outside a source's folder."""
    svg = open(os.path.join(SRC, relative)).read()
    view_box = re.search(r'viewBox="([^"]+)"', svg).group(1)
    body = svg[svg.index('>', svg.index('<svg')) + 1:svg.rindex('</svg>')]
    return f'<symbol id="{symbol_id}" viewBox="{view_box}" preserveAspectRatio="none">{body}</symbol>'


def pack_svg(icon, pieces, with_case=False):
    def uses(items):
        return ''.join(f'<use xlink:href="#unit" x="{x:.1f}" y="{y:.1f}" width="{size}" height="{size * squash:.1f}"/>'
                       for x, y, size, squash in items)
    head = ('<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="160" height="160" viewBox="0 0 160 160">\n'
            f'<defs>{as_symbol(os.path.join("icons", icon + ".svg"), "unit")}</defs>\n')
    if not with_case:
        return head + uses(pieces) + '\n</svg>\n'
    defs, lid, heap, front = case(pieces)
    return head + f'<defs>{defs}</defs>\n' + lid + uses(heap) + front + '\n</svg>\n'


def packs():
    case_round = stack(12, 112, 4, 72) + stack(70, 112, 5, 72) + stack(42, 120, 3, 72)
    case_gems = [(6, 42, 64, 1), (90, 42, 64, 1), (30, 22, 66, 1), (64, 18, 66, 1), (46, 50, 70, 1)]
    for icon in ('credits', 'coins'):
        for tier, pieces in ROUND_PACKS.items():
            if icon == 'coins' and tier == 'few':
                continue  # four coin packs: one, a stack, a pile and a case
            write(os.path.join('packs', f'{icon}_{tier}.svg'), pack_svg(icon, pieces))
        write(os.path.join('packs', f'{icon}_case.svg'), pack_svg(icon, case_round, with_case=True))
    for tier, pieces in GEM_PACKS.items():
        write(os.path.join('packs', f'gems_{tier}.svg'), pack_svg('gems', pieces))
    write(os.path.join('packs', 'gems_case.svg'), pack_svg('gems', case_gems, with_case=True))


SYMBOLS = ('cherry', 'lemon', 'clover', 'bell', 'seven')


def blurred_symbols():
    """Each symbol smeared along the reel's motion: a vertical blur over a faint ghost above and below."""
    for name in SYMBOLS:
        write(os.path.join('symbols', 'blur', name + '.svg'),
              '<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="256" height="256" viewBox="0 0 256 256">'
              f'<defs>{as_symbol(os.path.join("symbols", name + ".svg"), "unit")}'
              '<filter id="motion" x="-10%" y="-40%" width="120%" height="180%"><feGaussianBlur stdDeviation="1.5 14"/></filter></defs>\n'
              '<g filter="url(#motion)">'
              '<use xlink:href="#unit" x="0" y="-26" width="256" height="256" opacity="0.35"/>'
              '<use xlink:href="#unit" x="0" y="26" width="256" height="256" opacity="0.35"/>'
              '<use xlink:href="#unit" x="0" y="0" width="256" height="256" opacity="0.85"/>'
              '</g></svg>\n')


def write(relative, text):
    path = os.path.join(SRC, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        f.write(text)


if __name__ == '__main__':
    chests()
    packs()
    blurred_symbols()
