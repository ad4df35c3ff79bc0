using System.Numerics;
using System.Runtime.CompilerServices;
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
public sealed unsafe class RaylibRenderer : IRenderer, IFrameCapture, ITextureCache, IDisposable
{
    private readonly WorldRenderList _world = new();
    private readonly List<Canvas> _canvases = new();
    // Balancing a wrapped paragraph tries several widths, so each label keeps its lines until its
    // text, size, width or wrapping changes (the font is the renderer's for its whole life).
    private readonly ConditionalWeakTable<Label, WrappedText> _wrapped = new();
    private readonly List<Sprite> _loaded = new();
    private readonly Dictionary<Sprite, Task<Decoded>> _decoding = new();
    private readonly List<Sprite> _undrawn = new();
    private readonly RaylibGlyphMetrics _metrics = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _ownsFont;
    private (int X, int Y, int W, int H)? _clip;

    public RaylibRenderer(GameLog? log = null)
        : this(FontAtlas.Prepare(), log)
    {
    }

    /// <summary>A renderer whose labels use <paramref name="font"/>, made beforehand (it is uploaded here and disposed).</summary>
    internal RaylibRenderer(FontAtlas font, GameLog? log)
        : this(font)
    {
        if (FontFallback is { } line) log?.Write(line);
    }

    /// <summary>As above, leaving <see cref="FontFallback"/> for its owner to log.</summary>
    internal RaylibRenderer(FontAtlas font)
    {
        using (font)
        {
            if (font.Upload() is { } loaded)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                _metrics.Font = loaded;
                _ownsFont = true;
                FontPath = font.Path;
                return;
            }
        }
        _metrics.Font = Raylib.GetFontDefault();
        _metrics.ExtraSpacing = 1f;
        FontFallback = font.Path is null ? "No TrueType font found; labels use the built-in font" : $"Font {font.Path} could not be loaded; labels use the built-in font";
    }

    /// <summary>Why labels use Raylib's built-in font, as a log line; null when they use a TrueType one.</summary>
    internal string? FontFallback { get; }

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
            DrawUi(canvas.GameObject, canvas.RootSpace, canvas.ScaleFactorFor(w, h), h);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        HasFrame = true;
        if (_decoding.Count > 0) DropUndrawn();
    }

    /// <summary>Frees the images decoded ahead that the frame did not draw after all (the object went away, say).</summary>
    private void DropUndrawn()
    {
        foreach (var (sprite, decoding) in _decoding)
            if (decoding.IsCompleted) _undrawn.Add(sprite);
        foreach (var sprite in _undrawn)
        {
            if (_decoding.Remove(sprite, out var decoding)) Raylib.UnloadImage(decoding.GetAwaiter().GetResult().Image);
        }
        _undrawn.Clear();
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
        if (!Place(r, camera, ppu, w, h, out var p)) return;
        var (size, centre, rotation, upright, halfTurn) = p;
        var sw = MathF.Abs(size.X);
        var sh = MathF.Abs(size.Y);
        // Only now the texture: a sprite that never comes on screen is never decoded.
        if (HandleOf(r.Sprite!) is not { Valid: true } handle) return;
        var tex = handle.Texture;
        // A negative source extent mirrors the texture.
        var srcW = size.X < 0 ? -tex.Width : (float)tex.Width;
        var srcH = size.Y < 0 ? -tex.Height : (float)tex.Height;
        var tint = ToRaylib(r.Color);
        if ((upright || halfTurn) && (sw > 2f * w || sh > 2f * h))
        {
            // A sprite far bigger than the screen (the cliffs) is drawn only where it shows: the part
            // of the texture under the screen, on the screen. A half turn is both mirrors.
            if (halfTurn) (srcW, srcH) = (-srcW, -srcH);
            DrawClipped(tex, srcW, srcH, centre.X - sw * 0.5f, centre.Y - sh * 0.5f, sw, sh, w, h, tint);
            return;
        }
        var src = new Rectangle(0, 0, srcW, srcH);
        var dst = new Rectangle(centre.X, centre.Y, sw, sh);
        // World rotation is anticlockwise with y up; on the y-down target that is clockwise negative.
        // The background covers the screen with opaque pixels: drawn without blending, it need not read what lies under it.
        var opaque = handle.Opaque && tint.A == 255 && upright;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(sw * 0.5f, sh * 0.5f), -rotation, tint);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>Where a sprite lands on the target: its size in pixels (negative where mirrored), centre and turn.</summary>
    private readonly record struct Placement(Vector2 Size, Vector2 Centre, float Rotation, bool Upright, bool HalfTurn);

    /// <summary>The sprite's placement; false when it has no size or lies off screen.</summary>
    private static bool Place(SpriteRenderer r, Camera camera, float ppu, int w, int h, out Placement placement)
    {
        placement = default;
        var size = r.WorldSize * ppu;
        if (size.X == 0f || size.Y == 0f) return false;
        var t = r.Transform;
        var rotation = t.Rotation;
        var turn = rotation % 360f;
        var upright = turn == 0f;
        var halfTurn = turn == 180f || turn == -180f;
        placement = new Placement(size, camera.WorldToScreen(t.Position, w, h), rotation, upright, halfTurn);
        return OnScreen(placement.Centre, MathF.Abs(size.X), MathF.Abs(size.Y), upright || halfTurn, w, h);
    }

    /// <summary>Off screen there is nothing to draw. A turned sprite reaches at most half its diagonal from its centre.</summary>
    private static bool OnScreen(Vector2 centre, float sw, float sh, bool straight, int w, int h)
    {
        var reachX = straight ? sw * 0.5f : 0.5f * MathF.Sqrt(sw * sw + sh * sh);
        var reachY = straight ? sh * 0.5f : reachX;
        return !(centre.X + reachX < 0f || centre.X - reachX > w || centre.Y + reachY < 0f || centre.Y - reachY > h);
    }

    /// <summary>An upright sprite whose rectangle is (left, top, sw, sh), cut to the screen along with its texture.</summary>
    private static void DrawClipped(Texture2D tex, float srcW, float srcH, float left, float top, float sw, float sh, int w, int h, RColor tint)
    {
        var x0 = Math.Max(left, 0f);
        var y0 = Math.Max(top, 0f);
        var x1 = Math.Min(left + sw, w);
        var y1 = Math.Min(top + sh, h);
        if (x1 <= x0 || y1 <= y0) return;
        var (u, du) = Cut(srcW, (x0 - left) / sw, (x1 - left) / sw);
        var (v, dv) = Cut(srcH, (y0 - top) / sh, (y1 - top) / sh);
        Raylib.DrawTexturePro(tex, new Rectangle(u, v, du, dv), new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// The source start and extent that show the fraction [f0, f1] of a texture edge of extent
    /// <paramref name="extent"/>; a negative extent (mirrored) counts the fractions from the far end.
    /// </summary>
    private static (float Start, float Extent) Cut(float extent, float f0, float f1)
    {
        var size = MathF.Abs(extent);
        return extent >= 0f ? (f0 * size, (f1 - f0) * size) : ((1f - f1) * size, -(f1 - f0) * size);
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
                case Image { Enabled: true, IsDestroyed: false } image: DrawImage(image, space, scale, screenHeight); break;
                case Label { Enabled: true, IsDestroyed: false } label: DrawLabel(label, space, scale, screenHeight); break;
            }
        }
        var t = obj.Transform;
        if (t.ChildCount == 0) return;
        var masked = obj.GetComponent<RectMask>() is { Enabled: true };
        var outer = _clip;
        if (masked)
        {
            // A turned or tilted mask clips to the upright box around it; hit tests use its true shape.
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

    private void DrawImage(Image image, in UiSpace space, float scale, int screenHeight)
    {
        var color = image.EffectiveColor;
        if (color.A <= 0f) return;
        var upright = space.IsAxisAligned;
        // Upright rects are fitted on the canvas; turned or tilted ones in their own plane, then mapped.
        var (area, uvMin, uvMax) = image.DrawnArea(upright ? space.Rect : space.Local);
        if (area.Width <= 0f || area.Height <= 0f) return;
        var tint = ToRaylib(color);
        Texture2D? texture = image.Sprite is { } sprite ? TextureOf(sprite) : null;
        if (!upright)
        {
            DrawPlaneImage(space, area, uvMin, uvMax, texture, tint, scale, screenHeight);
            return;
        }
        var dst = ToScreen(area, scale, screenHeight);
        if (texture is { } tex)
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

    /// <summary>
    /// An image on a turned or tilted rect: a grid of small quads when it has depth, so the texture
    /// keeps its perspective (a single quad would bend it along its diagonal); one quad when flat.
    /// </summary>
    private static void DrawPlaneImage(in UiSpace space, UiRect area, Vector2 uvMin, Vector2 uvMax, Texture2D? texture, RColor tint, float scale, int screenHeight)
    {
        var cells = space.IsFlat ? 1 : PerspectiveCells;
        var id = texture?.Id ?? Rlgl.GetTextureIdDefault();
        // Each corner of the grid once: neighbouring cells share theirs.
        var stride = cells + 1;
        Span<Vector2> corners = stackalloc Vector2[stride * stride];
        for (var row = 0; row <= cells; row++)
            for (var col = 0; col <= cells; col++)
                corners[row * stride + col] = PlanePoint(space, area, (float)col / cells, (float)row / cells, scale, screenHeight);
        for (var row = 0; row < cells; row++)
        {
            float v0 = (float)row / cells, v1 = (float)(row + 1) / cells;
            for (var col = 0; col < cells; col++)
            {
                float u0 = (float)col / cells, u1 = (float)(col + 1) / cells;
                var bl = corners[row * stride + col];
                var br = corners[row * stride + col + 1];
                var tr = corners[(row + 1) * stride + col + 1];
                var tl = corners[(row + 1) * stride + col];
                // Texture coordinates run top-down; the cell's v runs bottom-up.
                var s0 = uvMin.X + (uvMax.X - uvMin.X) * u0;
                var s1 = uvMin.X + (uvMax.X - uvMin.X) * u1;
                var t0 = 1f - (uvMin.Y + (uvMax.Y - uvMin.Y) * v1);
                var t1 = 1f - (uvMin.Y + (uvMax.Y - uvMin.Y) * v0);
                Quad(id, tl, bl, br, tr, new Vector2(s0, t0), new Vector2(s1, t1), tint);
            }
        }
    }

    // Cells per side of a rect drawn in perspective: enough that a panel turned 60° looks straight.
    private const int PerspectiveCells = 8;

    private static Vector2 PlanePoint(in UiSpace space, UiRect area, float u, float v, float scale, int screenHeight)
    {
        var c = space.ToCanvas(new Vector2(area.X + area.Width * u, area.Y + area.Height * v));
        return new Vector2(c.X * scale, screenHeight - c.Y * scale);
    }

    /// <summary>
    /// One textured quad by its screen corners (y down) and its texture rect as normalised corners
    /// (top-left, bottom-right). A mirrored quad is wound the other way so it is not culled as a back face.
    /// </summary>
    private static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTopLeft, Vector2 uvBottomRight, RColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        var a = bl - tl;
        var b = br - bl;
        var mirrored = a.X * b.Y - a.Y * b.X > 0f;
        if (!mirrored)
        {
            Vertex(tl, uvTopLeft.X, uvTopLeft.Y);
            Vertex(bl, uvTopLeft.X, uvBottomRight.Y);
            Vertex(br, uvBottomRight.X, uvBottomRight.Y);
            Vertex(tr, uvBottomRight.X, uvTopLeft.Y);
        }
        else
        {
            Vertex(tl, uvTopLeft.X, uvTopLeft.Y);
            Vertex(tr, uvBottomRight.X, uvTopLeft.Y);
            Vertex(br, uvBottomRight.X, uvBottomRight.Y);
            Vertex(bl, uvTopLeft.X, uvBottomRight.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private const int QuadsMode = 0x0007;

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawLabel(Label label, in UiSpace space, float scale, int screenHeight)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.FontSize <= 0f || label.Color.A <= 0f) return;
        // Scaled, turned or tilted text is laid out in the label's own plane and drawn glyph by glyph.
        if (!space.IsAxisAligned || space.Placement.M11 != 1f || space.Placement.M22 != 1f)
        {
            DrawPlaneLabel(label, space, scale, screenHeight);
            return;
        }
        var rect = space.Rect;
        var size = label.FontSize;
        var lines = LinesOf(label, text, size, rect.Width);
        var lineHeight = size * label.LineSpacing;
        var tint = ToRaylib(label.EffectiveColor);
        var font = _metrics.Font;
        var pixelSize = size * scale;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var origin = TextLayout.LineOrigin(rect, label.Alignment, l, lines.Count, line.Width, lineHeight);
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

    private List<TextLine> LinesOf(Label label, string text, float size, float width)
    {
        var w = _wrapped.GetValue(label, static _ => new WrappedText());
        if (!string.Equals(w.Text, text, StringComparison.Ordinal) || w.Size != size || w.Width != width || w.Wrap != label.WordWrap)
        {
            TextLayout.Wrap(text, size, width, label.WordWrap, _metrics, w.Lines);
            (w.Text, w.Size, w.Width, w.Wrap) = (text, size, width, label.WordWrap);
        }
        return w.Lines;
    }

    private sealed class WrappedText
    {
        public readonly List<TextLine> Lines = new();
        public string? Text;
        public float Size;
        public float Width;
        public bool Wrap;
    }

    private void DrawPlaneLabel(Label label, in UiSpace space, float scale, int screenHeight)
    {
        var text = label.Text;
        var rect = space.Local;
        var size = label.FontSize;
        var lines = LinesOf(label, text, size, rect.Width);
        var lineHeight = size * label.LineSpacing;
        var tint = ToRaylib(label.EffectiveColor);
        var font = _metrics.Font;
        if (font.BaseSize <= 0 || font.Glyphs == null) return;
        // Glyph boxes as Raylib places them for a pen at a line's top-left, in local units.
        var k = size / font.BaseSize;
        var pad = font.GlyphPadding;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var origin = TextLayout.LineOrigin(rect, label.Alignment, l, lines.Count, line.Width, lineHeight);
            var penX = origin.X;
            var end = line.Start + line.Length;
            for (var i = line.Start; i < end;)
            {
                var cp = TextLayout.CodepointAt(text, i, out var units);
                if (cp != ' ' && cp != '\t')
                {
                    var g = _metrics.GlyphIndex(cp);
                    var glyph = font.Glyphs[g];
                    var src = font.Recs[g];
                    var x0 = penX + (glyph.OffsetX - pad) * k;
                    var top = origin.Y - (glyph.OffsetY - pad) * k;
                    var w = (src.Width + 2 * pad) * k;
                    var h = (src.Height + 2 * pad) * k;
                    var box = new UiRect(x0, top - h, w, h);
                    var tl = PlanePoint(space, box, 0f, 1f, scale, screenHeight);
                    var bl = PlanePoint(space, box, 0f, 0f, scale, screenHeight);
                    var br = PlanePoint(space, box, 1f, 0f, scale, screenHeight);
                    var tr = PlanePoint(space, box, 1f, 1f, scale, screenHeight);
                    var uv0 = new Vector2((src.X - pad) / texW, (src.Y - pad) / texH);
                    var uv1 = new Vector2((src.X + src.Width + pad) / texW, (src.Y + src.Height + pad) / texH);
                    Quad(font.Texture.Id, tl, bl, br, tr, uv0, uv1, tint);
                }
                penX += _metrics.Advance(cp, size);
                i += units;
            }
        }
    }

    // ---- resources ----

    private Texture2D? TextureOf(Sprite sprite) => HandleOf(sprite) is { Valid: true } h ? h.Texture : null;

    /// <summary>
    /// Starts decoding, on the thread pool, the images of what the next frame would draw as things
    /// stand: the sprites on screen and the images of the active canvases. The first frame of a scene
    /// then uploads them instead of decoding them itself (the home screen's background alone takes
    /// 18 ms to decode) while its components start. Sprites off screen are still decoded only once
    /// they come on screen.
    /// </summary>
    public void PrefetchVisible(App app)
    {
        var w = Math.Max(1, app.Screen.Width);
        var h = Math.Max(1, app.Screen.Height);
        if (Camera.FirstActive(app) is { } camera)
        {
            _world.Collect(app);
            var ppu = camera.PixelsPerUnit(h);
            var items = _world.Items;
            for (var i = 0; i < items.Count; i++)
            {
                var r = items[i];
                if (r.Sprite is { } sprite && Place(r, camera, ppu, w, h, out _)) Prefetch(sprite);
            }
        }
        Canvas.CollectRoots(app, _canvases);
        for (var i = 0; i < _canvases.Count; i++) PrefetchUi(_canvases[i].GameObject);
    }

    private void PrefetchUi(GameObject obj)
    {
        if (obj.GetComponent<Image>() is { Enabled: true, IsDestroyed: false, Sprite: { } sprite } image && image.EffectiveColor.A > 0f) Prefetch(sprite);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy) PrefetchUi(child);
        }
    }

    private void Prefetch(Sprite sprite)
    {
        if (sprite.Native is TextureHandle || _decoding.ContainsKey(sprite)) return;
        var path = sprite.FilePath;
        _decoding[sprite] = Task.Run(() => Decode(path));
    }

    /// <summary>The image of a file and whether it is opaque; needs no window, so any thread may call it.</summary>
    private static Decoded Decode(string path)
    {
        var image = Raylib.LoadImage(path);
        return new Decoded(image, IsOpaque(image));
    }

    /// <summary>The sprite's texture, decoded the first time it is drawn (unless <see cref="PrefetchVisible"/> did it).</summary>
    private TextureHandle HandleOf(Sprite sprite)
    {
        if (sprite.Native is TextureHandle handle) return handle;
        var (image, opaque) = _decoding.Remove(sprite, out var decoding) ? decoding.GetAwaiter().GetResult() : Decode(sprite.FilePath);
        var tex = Raylib.IsImageValid(image) ? Raylib.LoadTextureFromImage(image) : default;
        Raylib.UnloadImage(image);
        var valid = Raylib.IsTextureValid(tex);
        if (valid) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        handle = new TextureHandle(tex, valid, opaque);
        sprite.Native = handle;
        _loaded.Add(sprite);
        return handle;
    }

    /// <summary>Every pixel fully opaque (an image without alpha, or with alpha 255 throughout).</summary>
    private static bool IsOpaque(Raylib_cs.Image image)
    {
        if (!Raylib.IsImageValid(image)) return false;
        if (image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale) return true;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    public void Release(Sprite sprite)
    {
        if (sprite.Native is TextureHandle { Valid: true } h) Raylib.UnloadTexture(h.Texture);
        sprite.Native = null;
        _loaded.Remove(sprite);
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = LoadColourTarget(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
        HasFrame = false;
    }

    /// <summary>
    /// A render texture with a colour buffer only. Raylib's own adds a depth buffer the size of the
    /// frame, which nothing here uses: every draw is 2D, in order, with depth testing off.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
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
        foreach (var decoding in _decoding.Values) Raylib.UnloadImage(decoding.GetAwaiter().GetResult().Image);
        _decoding.Clear();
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

    private readonly record struct Decoded(Raylib_cs.Image Image, bool Opaque);

    private sealed record TextureHandle(Texture2D Texture, bool Valid, bool Opaque);
}
