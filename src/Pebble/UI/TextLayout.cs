using System.Numerics;
using System.Text;

namespace Pebble;

/// <summary>Glyph widths of a font, so text can be laid out without a renderer.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after drawing <paramref name="codepoint"/> at <paramref name="fontSize"/>.</summary>
    float Advance(int codepoint, float fontSize);
}

/// <summary>One laid-out line: a range of the text's UTF-16 chars and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Line breaking and placement of label text.</summary>
public static class TextLayout
{
    /// <summary>How finely the balancing search narrows the width, as a share of the widest line.</summary>
    private const float BalanceStep = 1f / 256f;

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (when
    /// <paramref name="wrap"/>), at spaces where possible and inside a word only when the word alone is
    /// too wide. "\n" always breaks. The space a line is broken at belongs to neither line.
    /// </summary>
    /// <remarks>
    /// Wrapped text is balanced: it takes as many lines as it needs at <paramref name="maxWidth"/>, but
    /// the lines are broken at the narrowest width that needs no more, so they come out about equally
    /// long. Then a last line of one word takes the word before it along, where that still fits, so no
    /// paragraph ends on a lone word.
    /// </remarks>
    public static void Wrap(string text, float fontSize, float maxWidth, bool wrap, IGlyphMetrics metrics, List<TextLine> into)
    {
        Greedy(text, fontSize, maxWidth, wrap, metrics, into);
        if (!wrap || into.Count < 2 || into.Count == ParagraphCount(text)) return;
        var lines = into.Count;
        // Narrower than its widest word, a text would break inside that word.
        var lo = WidestWord(text, fontSize, metrics);
        var hi = maxWidth;
        if (lo < hi)
        {
            var step = maxWidth * BalanceStep;
            while (hi - lo > step)
            {
                var mid = (lo + hi) * 0.5f;
                Greedy(text, fontSize, mid, wrap, metrics, into);
                if (into.Count <= lines) hi = mid;
                else lo = mid;
            }
            Greedy(text, fontSize, hi, wrap, metrics, into);
        }
        KeepLastWordCompany(text, fontSize, maxWidth, metrics, into);
    }

    /// <summary>
    /// A wrapped paragraph whose last line is one word moves the word before it down, when the new last
    /// line still fits <paramref name="maxWidth"/> and the line above keeps a word.
    /// </summary>
    private static void KeepLastWordCompany(string text, float fontSize, float maxWidth, IGlyphMetrics metrics, List<TextLine> lines)
    {
        for (var i = lines.Count - 1; i >= 1; i--)
        {
            var last = lines[i];
            var above = lines[i - 1];
            // Only a paragraph's last line that continues the line above (not one after a "\n").
            if (last.Length == 0 || !EndsParagraph(text, last) || EndsParagraph(text, above)) continue;
            var end = last.Start + last.Length;
            if (text.AsSpan(last.Start, last.Length).IndexOf(' ') >= 0) continue;
            var cut = text.AsSpan(above.Start, above.Length).LastIndexOf(' ');
            if (cut <= 0) continue;
            var keep = TrimEnd(text, above.Start, above.Start + cut);
            var moved = above.Start + cut + 1;
            while (moved < last.Start && text[moved] == ' ') moved++;
            var width = MeasureRange(text, moved, end, fontSize, metrics);
            if (width > maxWidth || keep == 0) continue;
            lines[i - 1] = new TextLine(above.Start, keep, MeasureRange(text, above.Start, above.Start + keep, fontSize, metrics));
            lines[i] = new TextLine(moved, end - moved, width);
        }
    }

    private static bool EndsParagraph(string text, TextLine line)
    {
        var j = line.Start + line.Length;
        while (j < text.Length && text[j] == ' ') j++;
        return j >= text.Length || text[j] == '\n';
    }

    private static int ParagraphCount(string text)
    {
        var n = 1;
        foreach (var c in text)
            if (c == '\n') n++;
        return n;
    }

    private static float WidestWord(string text, float fontSize, IGlyphMetrics metrics)
    {
        var widest = 0f;
        var width = 0f;
        for (var i = 0; i < text.Length;)
        {
            var cp = CodepointAt(text, i, out var units);
            if (cp == ' ' || cp == '\n') width = 0f;
            else widest = MathF.Max(widest, width += metrics.Advance(cp, fontSize));
            i += units;
        }
        return widest;
    }

    private static void Greedy(string text, float fontSize, float maxWidth, bool wrap, IGlyphMetrics metrics, List<TextLine> into)
    {
        into.Clear();
        var lineStart = 0;
        var width = 0f;
        var breakAt = -1;
        var widthBeforeBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                into.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), MeasureRange(text, lineStart, TrimEnd(text, lineStart, i) + lineStart, fontSize, metrics)));
                i++;
                lineStart = i;
                width = 0f;
                breakAt = -1;
                continue;
            }
            var cp = CodepointAt(text, i, out var units);
            var advance = metrics.Advance(cp, fontSize);
            if (c == ' ')
            {
                // A run of spaces breaks as one: the width is taken where the run starts.
                if (breakAt != i - 1 || breakAt < lineStart) widthBeforeBreak = width;
                breakAt = i;
            }
            else if (wrap && width + advance > maxWidth && i > lineStart)
            {
                if (breakAt >= lineStart)
                {
                    into.Add(new TextLine(lineStart, TrimEnd(text, lineStart, breakAt), widthBeforeBreak));
                    lineStart = breakAt + 1;
                    while (lineStart < i && text[lineStart] == ' ') lineStart++;
                    width = MeasureRange(text, lineStart, i, fontSize, metrics);
                }
                else
                {
                    into.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                breakAt = -1;
            }
            width += advance;
            i += units;
        }
        if (lineStart < text.Length || into.Count == 0 || text[^1] == '\n')
            into.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), MeasureRange(text, lineStart, lineStart + TrimEnd(text, lineStart, text.Length), fontSize, metrics)));
    }

    /// <summary>
    /// Where a line's top-left corner goes (canvas units, y up) for a block of
    /// <paramref name="lineCount"/> lines of <paramref name="lineHeight"/> aligned in <paramref name="rect"/>.
    /// </summary>
    public static Vector2 LineOrigin(UiRect rect, TextAlignment alignment, int lineIndex, int lineCount, float lineWidth, float lineHeight)
    {
        var block = lineCount * lineHeight;
        var top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.TopCenter or TextAlignment.TopRight => rect.YMax,
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => rect.Y + (rect.Height + block) * 0.5f,
            _ => rect.Y + block,
        };
        var x = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.MiddleLeft or TextAlignment.BottomLeft => rect.X,
            TextAlignment.TopCenter or TextAlignment.MiddleCenter or TextAlignment.BottomCenter => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.XMax - lineWidth,
        };
        return new Vector2(x, top - lineIndex * lineHeight);
    }

    /// <summary>The codepoint at a char index (a surrogate pair counts as one), and how many chars it takes.</summary>
    public static int CodepointAt(string text, int index, out int units)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out units) == System.Buffers.OperationStatus.Done) return rune.Value;
        units = 1;
        return Rune.ReplacementChar.Value;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end - start;
    }

    private static float MeasureRange(string text, int start, int end, float fontSize, IGlyphMetrics metrics)
    {
        var w = 0f;
        for (var i = start; i < end;)
        {
            w += metrics.Advance(CodepointAt(text, i, out var units), fontSize);
            i += units;
        }
        return w;
    }
}
