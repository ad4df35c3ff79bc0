using Raylib_cs;

namespace Pebble.Desktop;

/// <summary>Glyph advances of a loaded Raylib font, so label layout measures what is drawn.</summary>
internal sealed unsafe class RaylibGlyphMetrics : IGlyphMetrics
{
    // Raylib finds a glyph by a linear search; wrapping a label measures every glyph several times a frame.
    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<int, int> _indices = new();
    private Font _font;

    public Font Font
    {
        get => _font;
        set
        {
            _font = value;
            _advances.Clear();
            _indices.Clear();
        }
    }

    /// <summary>Space added after each glyph, in the font's base pixels (Raylib's built-in font needs one).</summary>
    public float ExtraSpacing
    {
        get => _extraSpacing;
        set
        {
            _extraSpacing = value;
            _advances.Clear();
        }
    }
    private float _extraSpacing;

    public float Advance(int codepoint, float fontSize)
    {
        if (_font.BaseSize <= 0 || _font.Glyphs == null) return 0f;
        if (!_advances.TryGetValue(codepoint, out var advance))
        {
            var i = GlyphIndex(codepoint);
            var x = _font.Glyphs[i].AdvanceX;
            advance = ((x != 0 ? x : _font.Recs[i].Width) + _extraSpacing) / _font.BaseSize;
            _advances[codepoint] = advance;
        }
        return advance * fontSize;
    }

    /// <summary>Where the font keeps the glyph of <paramref name="codepoint"/> (its fallback glyph when it has none).</summary>
    public int GlyphIndex(int codepoint)
    {
        if (!_indices.TryGetValue(codepoint, out var index))
        {
            index = Raylib.GetGlyphIndex(_font, codepoint);
            _indices[codepoint] = index;
        }
        return index;
    }
}
