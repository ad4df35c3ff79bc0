using Raylib_cs;

namespace Pebble.Desktop;

/// <summary>Glyph advances of a loaded Raylib font, so label layout measures what is drawn.</summary>
internal sealed unsafe class RaylibGlyphMetrics : IGlyphMetrics
{
    public Font Font;

    /// <summary>Space added after each glyph, in the font's base pixels (Raylib's built-in font needs one).</summary>
    public float ExtraSpacing;

    public float Advance(int codepoint, float fontSize)
    {
        if (Font.BaseSize <= 0 || Font.Glyphs == null) return 0f;
        var i = Raylib.GetGlyphIndex(Font, codepoint);
        var advance = Font.Glyphs[i].AdvanceX;
        return ((advance != 0 ? advance : Font.Recs[i].Width) + ExtraSpacing) * fontSize / Font.BaseSize;
    }
}
