"""Cuts the shipped fonts down to the characters the game's texts use.

Reads every text of data/Application/Data/Config/ConfigData.json, adds ASCII, digits, common
punctuation and currency signs, subsets each Debian source font to those characters, turns
PostScript outlines into TrueType outlines (the engine reads TrueType), and writes the results here.
"""
import json
import os
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTFont, newTable

HERE = os.path.dirname(os.path.abspath(__file__))
CONFIG = os.path.join(HERE, "..", "Application", "Data", "Config", "ConfigData.json")

# name in the pack, Debian source file, face index inside a collection
FONTS = [
    ("GameText.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", 0),
    ("GameDisplay.ttf", "/usr/share/fonts/opentype/bebas-neue/BebasNeue-Bold.otf", 0),
    # the Simplified Chinese face also covers Traditional Chinese, Japanese kana and Korean hangul
    ("GameCJK.ttf", "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 2),
]

EXTRA = "".join(chr(c) for c in range(0x20, 0x7F)) + (
    "\u00a0\u202f\u2009…–—‘’‚“”„«»‹›•·×÷−±%‰°€£¥₩₽¢©®™¡¿"
    "，。、！？：；（）「」『』“”・～〜％＋－")


def texts_characters():
    with open(CONFIG, encoding="utf-8") as stream:
        config = json.load(stream)
    characters = set(EXTRA)
    for record in config["localizationManager"]["localizations"].values():
        for text in record.values():
            characters.update(text)
    characters.discard("\n")
    return characters


def to_truetype(font):
    """Replaces cubic CFF outlines with quadratic glyf outlines."""
    order = font.getGlyphOrder()
    glyph_set = font.getGlyphSet()
    glyf = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = {}
    for name in order:
        pen = TTGlyphPen(glyph_set)
        glyph_set[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
        glyf.glyphs[name] = pen.glyph()
    for name in order:
        glyf.glyphs[name].recalcBounds(glyf)
    for tag in ("CFF ", "CFF2", "VORG"):
        if tag in font:
            del font[tag]
    font["glyf"] = glyf
    font["loca"] = newTable("loca")
    maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    for field in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                  "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
        setattr(maxp, field, 0)
    maxp.maxZones = 1
    maxp.numGlyphs = len(order)
    font["maxp"] = maxp
    font["head"].glyphDataFormat = 0
    post = font["post"]
    post.formatType = 3.0
    post.extraNames = []
    post.mapping = {}
    font.sfntVersion = "\x00\x01\x00\x00"
    font.recalcBBoxes = True


def main():
    unicodes = sorted(ord(c) for c in texts_characters())
    for target, source, index in FONTS:
        if not os.path.exists(source):
            sys.exit(source + ": missing; install the Debian font packages named in README.md")
        options = subset.Options()
        options.hinting = False
        options.desubroutinize = True
        options.layout_features = ["kern", "liga", "ccmp", "locl", "mark", "mkmk"]
        options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
        options.notdef_outline = True
        options.font_number = index
        font = subset.load_font(source, options)
        subsetter = subset.Subsetter(options)
        subsetter.populate(unicodes=unicodes)
        subsetter.subset(font)
        if "CFF " in font:
            to_truetype(font)
        path = os.path.join(HERE, target)
        font.save(path)
        print("%s: %d glyphs, %d bytes" % (target, len(font.getGlyphOrder()), os.path.getsize(path)))


if __name__ == "__main__":
    main()
