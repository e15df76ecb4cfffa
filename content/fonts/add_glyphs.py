"""Copies the glyphs of the given characters from other faces into a TrueType face, scaled to its em.

Usage: add_glyphs.py TARGET.ttf CHARS SOURCE.ttf [CHARS SOURCE.ttf ...]
Each character is taken from the first source listed after it that has it. Composite glyphs are copied as
plain outlines, and only the outline, advance and character map entry are copied (no shaping tables).
"""
import sys
from fontTools.ttLib import TTFont
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.pens.transformPen import TransformPen

target_path = sys.argv[1]
target = TTFont(target_path)
upm = target['head'].unitsPerEm
glyf, hmtx = target['glyf'], target['hmtx']
cmaps = [t for t in target['cmap'].tables if t.isUnicode()]
for chars, source_path in zip(sys.argv[2::2], sys.argv[3::2]):
    source = TTFont(source_path)
    scale = upm / source['head'].unitsPerEm
    src_cmap = source.getBestCmap()
    glyph_set = source.getGlyphSet()
    for ch in dict.fromkeys(chars):
        cp = ord(ch)
        if cp in target.getBestCmap() or cp not in src_cmap:
            continue
        name = src_cmap[cp]
        pen = TTGlyphPen(None)
        glyph_set[name].draw(TransformPen(pen, (scale, 0, 0, scale, 0, 0)))
        new_name = 'uni%04X' % cp
        glyph = pen.glyph()
        glyph.recalcBounds(glyf)
        glyf[new_name] = glyph
        advance, _ = source['hmtx'][name]
        hmtx[new_name] = (round(advance * scale), getattr(glyph, 'xMin', 0))
        for table in cmaps:
            table.cmap[cp] = new_name
target.setGlyphOrder(glyf.glyphOrder)
target.save(target_path)
