using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pebble.Desktop;

/// <summary>
/// Draws a frame into an off-screen target as big as the play area: the background colour of the
/// world camera, the world's sprites through that camera, then every canvas over them. The window
/// host shows the target letterboxed; screenshots read it back.
/// </summary>
/// <remarks>
/// The target is opaque: it is cleared to an opaque colour, and translucent drawing blends the colour
/// channels as usual but only adds coverage to the alpha channel. (Blending alpha like colour would
/// leave every translucent overlay, shadow and glyph edge see-through in the target, so the frame
/// would reach the window darker than drawn and the screenshots would carry holes.) The window copies
/// the target as it is, so what the window shows is exactly what a screenshot saves.
/// </remarks>
public sealed unsafe class RaylibRenderer : IRenderer, IFrameCapture, IDisposable
{
    // Large enough that big titles stay sharp; mipmaps keep small text smooth.
    private const int FontBaseSize = 96;

    private readonly WorldRenderList _world = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<Sprite> _loaded = new();
    private readonly RaylibGlyphMetrics _metrics = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _ownsFont;
    private (int X, int Y, int W, int H)? _clip;

    public RaylibRenderer(GameLog? log = null)
    {
        var path = FontLocator.Find();
        Font font = default;
        if (path is not null)
        {
            var codepoints = FontCodepoints();
            font = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        }
        if (path is not null && Raylib.IsFontValid(font) && font.GlyphCount > 0)
        {
            Raylib.GenTextureMipmaps(&font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _ownsFont = true;
            FontPath = path;
        }
        else
        {
            font = Raylib.GetFontDefault();
            _metrics.ExtraSpacing = 1f;
            log?.Write(path is null ? "No TrueType font found; labels use the built-in font" : $"Font {path} could not be loaded; labels use the built-in font");
        }
        _metrics.Font = font;
    }

    /// <summary>The TrueType font labels use, or null for Raylib's built-in one.</summary>
    public string? FontPath { get; }

    /// <summary>A frame has been drawn into the target.</summary>
    public bool HasFrame { get; private set; }

    internal RenderTexture2D Target => _target;

    /// <summary>Text measuring that matches drawing.</summary>
    public IGlyphMetrics GlyphMetrics => _metrics;

    public void Draw(App app)
    {
        var w = Math.Max(1, app.Screen.Width);
        var h = Math.Max(1, app.Screen.Height);
        EnsureTarget(w, h);
        Raylib.BeginTextureMode(_target);
        BeginOpaqueBlending();
        var camera = Camera.FirstActive(app);
        var background = camera is null ? RColor.Black : ToRaylib(camera.BackgroundColor);
        background.A = 255;
        Raylib.ClearBackground(background);
        if (camera is not null) DrawWorld(app, camera, w, h);
        Canvas.CollectRoots(app, _canvases);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            DrawUi(canvas.GameObject, UiSpace.Root(canvas.Rect), canvas.ScaleFactorFor(w, h), h);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        HasFrame = true;
    }

    /// <summary>Colour: source over destination by the source's alpha. Alpha: the source's coverage added, so an opaque pixel stays opaque.</summary>
    private static void BeginOpaqueBlending()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // ---- world ----

    private void DrawWorld(App app, Camera camera, int w, int h)
    {
        _world.Collect(app);
        var ppu = camera.PixelsPerUnit(h);
        var items = _world.Items;
        var emitters = _world.Emitters;
        var e = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var r = items[i];
            // Emitters draw in sorting order among the sprites; on a tie the sprite goes first.
            while (e < emitters.Count && emitters[e].SortingOrder < r.SortingOrder) DrawParticles(emitters[e++], camera, ppu, w, h);
            DrawSprite(r, camera, ppu, w, h);
        }
        while (e < emitters.Count) DrawParticles(emitters[e++], camera, ppu, w, h);
    }

    private void DrawSprite(SpriteRenderer r, Camera camera, float ppu, int w, int h)
    {
        if (TextureOf(r.Sprite!) is not { } tex) return;
        var size = r.WorldSize * ppu;
        if (size.X == 0f || size.Y == 0f) return;
        var t = r.Transform;
        var centre = camera.WorldToScreen(t.Position, w, h);
        var sw = MathF.Abs(size.X);
        var sh = MathF.Abs(size.Y);
        // A negative source extent mirrors the texture.
        var src = new Rectangle(0, 0, size.X < 0 ? -tex.Width : tex.Width, size.Y < 0 ? -tex.Height : tex.Height);
        var dst = new Rectangle(centre.X, centre.Y, sw, sh);
        // World rotation is anticlockwise with y up; on the y-down target that is clockwise negative.
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(sw * 0.5f, sh * 0.5f), -t.Rotation, ToRaylib(r.Color));
    }

    private void DrawParticles(ParticleEmitter emitter, Camera camera, float ppu, int w, int h)
    {
        var texture = emitter.Sprite is { } sprite ? TextureOf(sprite) : null;
        foreach (ref readonly var p in emitter.Particles)
        {
            var (size, colour) = emitter.Look(p);
            var centre = camera.WorldToScreen(new Vector3(p.Position, 0f), w, h);
            var d = size * ppu;
            if (d <= 0f) continue;
            if (texture is { } tex)
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(centre.X, centre.Y, d, d), new Vector2(d * 0.5f, d * 0.5f), 0f, ToRaylib(colour));
            else
                Raylib.DrawCircleV(centre, d * 0.5f, ToRaylib(colour));
        }
    }

    // ---- UI ----

    private void DrawUi(GameObject obj, in UiSpace space, float scale, int screenHeight)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true, IsDestroyed: false } image: DrawImage(image, space.Rect, scale, screenHeight); break;
                case Label { Enabled: true, IsDestroyed: false } label: DrawLabel(label, space.Rect, scale, screenHeight); break;
            }
        }
        var t = obj.Transform;
        if (t.ChildCount == 0) return;
        var masked = obj.GetComponent<RectMask>() is { Enabled: true };
        var outer = _clip;
        if (masked)
        {
            var r = ToScreen(space.Rect, scale, screenHeight);
            // Rounded like the rasteriser rounds the mask's own rect, so the clip edge meets its edge.
            var clip = (X: (int)MathF.Round(r.X), Y: (int)MathF.Round(r.Y), W: 0, H: 0);
            clip.W = (int)MathF.Round(r.X + r.Width) - clip.X;
            clip.H = (int)MathF.Round(r.Y + r.Height) - clip.Y;
            if (outer is { } o)
            {
                var x0 = Math.Max(clip.X, o.X);
                var y0 = Math.Max(clip.Y, o.Y);
                clip = (x0, y0, Math.Max(0, Math.Min(clip.X + clip.W, o.X + o.W) - x0), Math.Max(0, Math.Min(clip.Y + clip.H, o.Y + o.H) - y0));
            }
            _clip = clip;
            Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy) DrawUi(child, UiLayout.ChildSpace(space, child), scale, screenHeight);
        }
        if (masked)
        {
            _clip = outer;
            if (outer is { } o) Raylib.BeginScissorMode(o.X, o.Y, o.W, o.H);
            else Raylib.EndScissorMode();
        }
    }

    private static Rectangle ToScreen(UiRect r, float scale, int screenHeight)
        => new(r.X * scale, screenHeight - r.YMax * scale, r.Width * scale, r.Height * scale);

    private void DrawImage(Image image, UiRect rect, float scale, int screenHeight)
    {
        var color = image.EffectiveColor;
        if (color.A <= 0f) return;
        var (area, uvMin, uvMax) = image.DrawnArea(rect);
        if (area.Width <= 0f || area.Height <= 0f) return;
        var dst = ToScreen(area, scale, screenHeight);
        var tint = ToRaylib(color);
        if (image.Sprite is { } sprite && TextureOf(sprite) is { } tex)
        {
            if (image.Slice > 0f)
            {
                DrawSliced(tex, dst, image.Slice, image.Slice * scale, tint);
                return;
            }
            // Texture rows run top-down; uv v runs bottom-up.
            var src = new Rectangle(uvMin.X * tex.Width, (1f - uvMax.Y) * tex.Height, (uvMax.X - uvMin.X) * tex.Width, (uvMax.Y - uvMin.Y) * tex.Height);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(dst, tint);
        }
    }

    /// <summary>A sprite in nine parts: corners unstretched (<paramref name="edge"/> texels drawn <paramref name="border"/> pixels wide), edges stretched one way, the middle both.</summary>
    private static void DrawSliced(Texture2D tex, Rectangle dst, float edge, float border, RColor tint)
    {
        var e = MathF.Min(edge, MathF.Min(tex.Width, tex.Height) * 0.5f);
        var b = MathF.Min(border, MathF.Min(dst.Width, dst.Height) * 0.5f);
        Span<float> sx = [0f, e, tex.Width - e, tex.Width];
        Span<float> sy = [0f, e, tex.Height - e, tex.Height];
        Span<float> dx = [dst.X, dst.X + b, dst.X + dst.Width - b, dst.X + dst.Width];
        Span<float> dy = [dst.Y, dst.Y + b, dst.Y + dst.Height - b, dst.Y + dst.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var w = dx[col + 1] - dx[col];
                var h = dy[row + 1] - dy[row];
                if (w <= 0f || h <= 0f) continue;
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Raylib.DrawTexturePro(tex, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, tint);
            }
    }

    private void DrawLabel(Label label, UiRect rect, float scale, int screenHeight)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.FontSize <= 0f || label.Color.A <= 0f) return;
        var size = label.FontSize;
        TextLayout.Wrap(text, size, rect.Width, label.WordWrap, _metrics, _lines);
        var lineHeight = size * label.LineSpacing;
        var tint = ToRaylib(label.EffectiveColor);
        var font = _metrics.Font;
        var pixelSize = size * scale;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var origin = TextLayout.LineOrigin(rect, label.Alignment, l, _lines.Count, line.Width, lineHeight);
            var pen = new Vector2(origin.X * scale, screenHeight - origin.Y * scale);
            var end = line.Start + line.Length;
            for (var i = line.Start; i < end;)
            {
                var cp = TextLayout.CodepointAt(text, i, out var units);
                if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, pen, pixelSize, tint);
                pen.X += _metrics.Advance(cp, size) * scale;
                i += units;
            }
        }
    }

    // ---- resources ----

    private Texture2D? TextureOf(Sprite sprite)
    {
        if (sprite.Native is TextureHandle handle) return handle.Valid ? handle.Texture : null;
        var tex = Raylib.LoadTexture(sprite.FilePath);
        var valid = Raylib.IsTextureValid(tex);
        if (valid) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        sprite.Native = new TextureHandle(tex, valid);
        _loaded.Add(sprite);
        return valid ? tex : null;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
        HasFrame = false;
    }

    /// <summary>Writes the last drawn frame (the play area only) as an opaque PNG.</summary>
    public void SaveFrame(string path)
    {
        if (!HasFrame) throw new InvalidOperationException("No frame has been drawn yet.");
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(&image);
        SaveOpaque(image, path, "screenshot");
    }

    /// <summary>Writes an image as an RGB PNG (no alpha channel) and frees it.</summary>
    internal static void SaveOpaque(Raylib_cs.Image image, string path, string what)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, full)) throw new IOException($"Could not write the {what} {full}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public bool CaptureInto(Span<byte> rgb, int width, int height)
    {
        if (!HasFrame || rgb.Length != width * height * 3) return false;
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            // Render textures are stored bottom-up.
            Raylib.ImageFlipVertical(&image);
            if (image.Width != width || image.Height != height) Raylib.ImageResize(&image, width, height);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            new ReadOnlySpan<byte>(image.Data, width * height * 3).CopyTo(rgb);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var s in _loaded)
        {
            if (s.Native is TextureHandle { Valid: true } h) Raylib.UnloadTexture(h.Texture);
            // Textures die with the window; a later window loads them again.
            s.Native = null;
        }
        _loaded.Clear();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_ownsFont) Raylib.UnloadFont(_metrics.Font);
        _ownsFont = false;
    }

    internal static RColor ToRaylib(Pebble.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private static int[] FontCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);     // Latin-1 and Latin Extended-A
        for (var c = 0x2010; c <= 0x2027; c++) list.Add(c); // dashes, quotes, bullet, ellipsis
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }

    private sealed record TextureHandle(Texture2D Texture, bool Valid);
}
