using Raylib_cs;

namespace Pebble.Desktop;

/// <summary>
/// The labels' TrueType font rasterised at the base size and packed into an atlas the way Raylib's
/// own font loading does it, with all its mip levels made here (a software driver takes over 100 ms
/// to make them for a big atlas), in memory and ready to upload. Making it needs no window, so the
/// window host makes it on a worker while the window opens; only <see cref="Upload"/> needs the
/// window's GL context.
/// </summary>
/// <remarks>
/// Raylib's packer sizes a square for the worst case and the glyphs fill well under half of it, so
/// the atlas keeps only the rows down to the power of two past the last glyph: half the memory. Texel
/// rows keep their place, so every level a label samples holds the same texels as the square would.
/// Where the GL library lets the texture's channels be remapped, only the coverage is kept: half again.
/// </remarks>
internal sealed unsafe class FontAtlas : IDisposable
{
    // Large enough that big titles stay sharp; mipmaps keep small text smooth.
    public const int BaseSize = 96;

    // Raylib's spacing around each glyph in a TrueType atlas.
    private const int GlyphPadding = 4;

    // Texel rows of the largest mip texel a label is sampled from: 64 atlas rows, a glyph drawn 1.5
    // pixels tall. Smaller text is too small to read anyway.
    private const int SampledTexelRows = 64;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _count;
    private Raylib_cs.Image _image;

    private FontAtlas(string? path, GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image image)
    {
        Path = path;
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _image = image;
    }

    /// <summary>The font file found on the machine, or null (labels then use Raylib's built-in font).</summary>
    public string? Path { get; }

    /// <summary>Finds the font and makes its atlas; an atlas without glyphs when there is no usable font.</summary>
    public static FontAtlas Prepare()
    {
        var path = FontLocator.Find();
        if (path is null) return new FontAtlas(null, null, null, 0, default);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new FontAtlas(path, null, null, 0, default); }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return new FontAtlas(path, null, null, 0, default);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        // The bitmaps now live in the atlas; drawing and measuring read only the glyphs' metrics.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (Raylib.IsImageValid(atlas) && atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var chain = WithMipmaps((byte*)atlas.Data, atlas.Width, Rows(atlas.Height, recs, codepoints.Length), TextureSwizzle.Available);
            Raylib.UnloadImage(atlas);
            atlas = chain;
        }
        return new FontAtlas(path, glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// The font with its atlas uploaded, owned by the caller from now on (<see cref="Raylib.UnloadFont"/>);
    /// null when there is no usable font or the upload failed. Call on the window's thread.
    /// </summary>
    public Font? Upload()
    {
        if (_glyphs == null || !Raylib.IsImageValid(_image)) return null;
        var texture = Raylib.LoadTextureFromImage(_image);
        if (!Raylib.IsTextureValid(texture) && _image.Mipmaps > 1)
        {
            // Without its levels, and the driver makes them.
            var first = _image with { Mipmaps = 1 };
            texture = Raylib.LoadTextureFromImage(first);
            if (Raylib.IsTextureValid(texture)) Raylib.GenTextureMipmaps(&texture);
        }
        if (Raylib.IsTextureValid(texture) && _image.Format == PixelFormat.UncompressedGrayscale) TextureSwizzle.WhiteWithRedAsAlpha(texture);
        var font = new Font { BaseSize = BaseSize, GlyphCount = _count, GlyphPadding = GlyphPadding, Glyphs = _glyphs, Recs = _recs, Texture = texture };
        Raylib.UnloadImage(_image);
        _image = default;
        _glyphs = null;
        _recs = null;
        if (Raylib.IsFontValid(font)) return font;
        Raylib.UnloadFont(font);
        return null;
    }

    public void Dispose()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
        if (_recs != null) Raylib.MemFree(_recs);
        if (_image.Data != null) Raylib.UnloadImage(_image);
        _glyphs = null;
        _recs = null;
        _image = default;
    }

    /// <summary>
    /// How many rows of the atlas to keep: the least power of two that leaves, under the last glyph, a
    /// margin as tall as the largest texel a label samples. Sampling repeats the texture, so the glyphs
    /// at the top also reach the bottom rows; with the margin those rows are empty, as in the square.
    /// </summary>
    private static int Rows(int atlasHeight, Rectangle* recs, int count)
    {
        var bottom = 0;
        for (var i = 0; i < count; i++) bottom = Math.Max(bottom, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        var rows = 1;
        while (rows < bottom + SampledTexelRows && rows < atlasHeight) rows *= 2;
        return Math.Min(rows, atlasHeight);
    }

    /// <summary>
    /// The first <paramref name="height"/> rows of a grey+alpha atlas with its levels, each texel the
    /// mean of the (up to) four under it: only the alpha channel when <paramref name="alphaOnly"/> (the
    /// grey is white throughout and the texture is read as white, see <see cref="TextureSwizzle"/>).
    /// </summary>
    private static Raylib_cs.Image WithMipmaps(byte* pixels, int width, int height, bool alphaOnly)
    {
        var channels = alphaOnly ? 1 : 2;
        var levels = 0;
        var total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (alphaOnly)
            for (var i = 0; i < width * height; i++) data[i] = pixels[2 * i + 1];
        else
            new ReadOnlySpan<byte>(pixels, width * height * 2).CopyTo(new Span<byte>(data, width * height * 2));
        var from = data;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            var to = from + w * h * channels;
            var (hw, hh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            for (var y = 0; y < hh; y++)
            {
                var row0 = from + Math.Min(2 * y, h - 1) * w * channels;
                var row1 = from + Math.Min(2 * y + 1, h - 1) * w * channels;
                var dst = to + y * hw * channels;
                for (var x = 0; x < hw; x++)
                {
                    var c0 = channels * Math.Min(2 * x, w - 1);
                    var c1 = channels * Math.Min(2 * x + 1, w - 1);
                    for (var c = 0; c < channels; c++)
                    {
                        // Across, then down, each halving rounded: the same numbers the software driver makes.
                        var top = (row0[c0 + c] + row0[c1 + c] + 1) >> 1;
                        var bottom = (row1[c0 + c] + row1[c1 + c] + 1) >> 1;
                        dst[channels * x + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            from = to;
            (w, h) = (hw, hh);
        }
        var format = alphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
        return new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = format };
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);     // Latin-1 and Latin Extended-A
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c); // dashes, quotes, bullet, ellipsis
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }
}
