using Pebble;

namespace Quillo.Tools;

/// <summary>
/// The level overview for designers: every level of the play scene's level holder drawn as the game
/// builds it, one picture per level and one contact sheet of them all, each labelled with its number,
/// its goals and its mission text.
/// </summary>
/// <remarks>
/// The levels are read through the engine's own scene loader, so a level that the game cannot load
/// stops the run with the loader's message (file and line), and nothing is written.
/// </remarks>
internal static class LevelSheet
{
    public const string PlaySceneName = "PlayScene";

    /// <summary>Pixels per world unit of the single-level pictures and of the sheet's.</summary>
    public const float PicturePixelsPerUnit = 30f;
    public const float SheetPixelsPerUnit = 18f;

    /// <summary>When the biggest level's picture would pass these sizes, every card is drawn smaller (the single pictures keep their scale).</summary>
    private const float MaxCardPictureWidth = 420, MaxCardPictureHeight = 1100;

    private const int Pad = 14, Gap = 16, TitleScale = 3, TextScale = 2, IconSize = 26;

    private static readonly Rgba Page = Rgba.Hex("#E6EBF2"), Card = Rgba.Hex("#FFFFFF"), Ink = Rgba.Hex("#28324A"), Muted = Rgba.Hex("#5B6475");

    public sealed record Level(int Number, Mission Mission, LevelLayout Layout, (SpriteImage Icon, int Count)[] Goals);

    /// <summary>Writes <c>levels/levelNN.png</c> and <c>levels.png</c> into <paramref name="docs"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string assets, string docs)
    {
        var (sky, levels) = Read(assets);
        // Draw everything before writing anything, so a failure leaves the old pictures as they were.
        var pictures = levels.Select(l => (l.Number, Png: Encode(LevelPicture.Render(l.Layout, PicturePixelsPerUnit, sky)))).ToList();
        var sheet = Encode(Sheet(levels, sky));

        var folder = Path.Combine(docs, "levels");
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (number, png) in pictures)
        {
            var file = Path.Combine(folder, PictureName(number));
            File.WriteAllBytes(file, png);
            written.Add(file);
        }
        // Pictures of levels the holder no longer lists would otherwise linger and mislead.
        foreach (var stale in Directory.GetFiles(folder, "level*.png"))
            if (!written.Contains(stale) && IsPictureName(Path.GetFileName(stale))) File.Delete(stale);
        var sheetFile = Path.Combine(docs, "levels.png");
        File.WriteAllBytes(sheetFile, sheet);
        written.Add(sheetFile);
        return written;
    }

    public static string PictureName(int number) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level{number:00}.png");

    private static bool IsPictureName(string name) =>
        name.Length > "level.png".Length && name.StartsWith("level", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal)
        && name["level".Length..^".png".Length].All(char.IsAsciiDigit);

    /// <summary>The sky colour, and every level the play scene's holder lists (child n is level n; child 0 is never played).</summary>
    public static (Color Sky, List<Level> Levels) Read(string assets)
    {
        if (!File.Exists(Path.Combine(assets, SceneFileSource.BuildListPath)))
            throw new InvalidDataException($"{Path.GetFullPath(assets)} is not an assets folder: it has no {SceneFileSource.BuildListPath}");
        var resources = new ResourceStore(assets);
        var registry = new ComponentRegistry(GameBoot.ComponentAssemblies);
        var scenes = new SceneFileSource(resources, registry);
        var info = scenes.Scenes.FirstOrDefault(s => s.Name == PlaySceneName)
            ?? throw new InvalidDataException($"{SceneFileSource.BuildListPath}: the build lists no scene named '{PlaySceneName}'");
        var roots = scenes.Build(info);

        var camera = Find<Camera>(roots, o => o.CompareTag("MainCamera"))
            ?? throw new InvalidDataException($"{info.ResourcePath}: no camera on an object tagged MainCamera");
        var ball = Find<SpriteRenderer>(roots, o => o.CompareTag("Player"));
        var canvas = Find<Pebble.Canvas>(roots, _ => true);
        var startView = StartView(camera, canvas);
        var holder = Find<BackgroundmoverDown>(roots, _ => true)?.levelPrefab
            ?? throw new InvalidDataException($"{info.ResourcePath}: no level root with a level holder (BackgroundmoverDown.levelPrefab)");
        var dropped = resources.Load<GameObject>(Obstacles.BallTemplate);

        var images = new Dictionary<string, SpriteImage>(StringComparer.Ordinal);
        SpriteImage Image(Sprite s)
        {
            if (!images.TryGetValue(s.FilePath, out var image)) images[s.FilePath] = image = SpriteImage.Load(s.FilePath);
            return image;
        }

        var levels = new List<Level>();
        for (var n = 1; n < holder.Transform.ChildCount; n++)
        {
            var root = holder.Transform.GetChild(n).GameObject;
            var mission = root.GetComponent<Mission>()
                ?? throw new InvalidDataException($"level {n} ('{root.Name}') has no Mission on its root");
            var goals = new List<(SpriteImage, int)>();
            foreach (var kind in Enum.GetValues<GoalKind>())
            {
                if (!mission.Shows(kind)) continue;
                var icon = resources.Load<Sprite>(Goals.Sprite(kind)) ?? throw new InvalidDataException($"goal sprite '{Goals.Sprite(kind)}' is missing");
                goals.Add((Image(icon), mission.Target(kind)));
            }
            levels.Add(new Level(n, mission, LevelLayout.Read(root, ball, dropped, Image, startView), goals.ToArray()));
        }
        if (levels.Count == 0) throw new InvalidDataException($"the level holder '{holder.Name}' lists no levels");
        return (camera.BackgroundColor, levels);
    }

    /// <summary>
    /// What the camera shows as a level starts, from the ball's start: the camera's place in the scene
    /// is its offset from the ball, its size the view's half height, and the play area has the
    /// canvas's reference shape.
    /// </summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)? StartView(Camera camera, Pebble.Canvas? canvas)
    {
        if (canvas is null) return null;
        var offset = camera.Transform.Position;
        var half = new System.Numerics.Vector2(camera.HalfWidth(canvas.ReferenceWidth, canvas.ReferenceHeight), camera.OrthographicSize);
        var centre = new System.Numerics.Vector2(offset.X, offset.Y);
        return (centre - half, centre + half);
    }

    private static T? Find<T>(IEnumerable<GameObject> roots, Func<GameObject, bool> where) where T : class
    {
        foreach (var root in roots)
        {
            if (where(root) && root.GetComponent<T>() is { } here) return here;
            if (Find<T>(root.Transform.Children.Select(c => c.GameObject), where) is { } below) return below;
        }
        return null;
    }

    /// <summary>
    /// The contact sheet: one card per level in reading order, every level drawn at one scale so that
    /// courses can be compared (the largest level sets it), each with its number, its goals and its
    /// mission text, under a line that says the scale. The grid is as close to square as the cards allow.
    /// </summary>
    private static Canvas Sheet(List<Level> levels, Color sky)
    {
        var ppu = SheetScale(levels);
        var pictures = levels.Select(l => LevelPicture.Render(l.Layout, ppu, sky)).ToList();
        var pictureW = pictures.Max(p => p.Width);
        var pictureH = pictures.Max(p => p.Height);
        var cardW = Math.Max(pictureW, 220) + 2 * Pad;
        var chars = (cardW - 2 * Pad + TextScale) / (PixelFont.Advance * TextScale);
        var texts = levels.Select(l => PixelFont.Wrap(string.Join(" ", [l.Mission.defination, .. l.Layout.Notes]), chars)).ToList();
        var titleH = PixelFont.GlyphHeight * TitleScale;
        var textH = texts.Max(t => t.Count) * PixelFont.LineHeight * TextScale;
        var cardH = Pad + pictureH + Pad + titleH + 8 + IconSize + 8 + textH + Pad;

        var columns = Math.Clamp((int)MathF.Round(MathF.Sqrt(levels.Count * (float)cardH / cardW)), 1, levels.Count);
        var rows = (levels.Count + columns - 1) / columns;
        columns = (levels.Count + rows - 1) / rows;   // the same rows with no emptier last row than needed

        var legend = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"All levels at one scale, {ppu:0.#} pixels to a unit. The dashed frame is the first screen; the ringed ball is the start.");
        var legendH = PixelFont.LineHeight * TextScale + Gap / 2;
        var top = Gap + legendH;
        var sheet = new Canvas(Gap + columns * (cardW + Gap), top + rows * (cardH + Gap));
        sheet.Fill((_, _) => -10f, Page);
        PixelFont.Draw(sheet, legend, Gap, Gap, TextScale, Ink);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            int x = Gap + i % columns * (cardW + Gap), y = top + i / columns * (cardH + Gap);
            sheet.Fill((px, py) => Canvas.RoundedBox(px, py, x + cardW / 2f, y + cardH / 2f + 1.5f, cardW / 2f, cardH / 2f, 10), Ink.WithAlpha(0.12f), x - 2, y - 2, x + cardW + 2, y + cardH + 4);
            sheet.Fill((px, py) => Canvas.RoundedBox(px, py, x + cardW / 2f, y + cardH / 2f, cardW / 2f, cardH / 2f, 10), Card, x - 1, y - 1, x + cardW + 1, y + cardH + 1);

            // Centred across the card and top-aligned: every level starts at the top, where the ball does,
            // and ends where its picture ends, so the card's white shows how long it is.
            var picture = pictures[i];
            sheet.Paste(picture, x + Pad + (pictureW - picture.Width) / 2, y + Pad);

            var ty = y + Pad + pictureH + Pad;
            var title = "Level " + level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PixelFont.Draw(sheet, title, x + Pad, ty, TitleScale, Ink);
            DrawGoals(sheet, level.Goals, x + Pad, ty + titleH + 8);
            for (var k = 0; k < texts[i].Count; k++)
                PixelFont.Draw(sheet, texts[i][k], x + Pad, ty + titleH + 8 + IconSize + 8 + k * PixelFont.LineHeight * TextScale, TextScale, Muted);
        }
        return sheet;
    }

    /// <summary>
    /// Pixels per unit for every card: the sheet's usual scale, or less when the widest or the tallest
    /// level would not fit a card at it.
    /// </summary>
    private static float SheetScale(List<Level> levels)
    {
        float width = 0, height = 0;
        foreach (var level in levels)
        {
            var (min, max) = level.Layout.Bounds();
            width = MathF.Max(width, max.X - min.X + 2 * LevelPicture.Margin);
            height = MathF.Max(height, max.Y - min.Y + 2 * LevelPicture.Margin);
        }
        var fit = MathF.Min(MaxCardPictureWidth / width, MaxCardPictureHeight / height);
        // Whole tenths, so the legend states the scale exactly.
        return MathF.Min(SheetPixelsPerUnit, MathF.Floor(fit * 10f) / 10f);
    }

    /// <summary>The mission's goal icons, each followed by its count, in a row from (left, top).</summary>
    private static void DrawGoals(Canvas sheet, (SpriteImage Icon, int Count)[] goals, int left, int top)
    {
        var x = left;
        foreach (var (icon, count) in goals)
        {
            var scale = IconSize / (float)Math.Max(icon.Width, icon.Height);
            int iw = (int)MathF.Round(icon.Width * scale), ih = (int)MathF.Round(icon.Height * scale);
            var iy = top + (IconSize - ih) / 2;
            var footprint = 1 / scale;
            for (var py = 0; py < ih; py++)
                for (var px = 0; px < iw; px++)
                {
                    var (r, g, b, a) = icon.Sample((px + 0.5f) * footprint, (py + 0.5f) * footprint, footprint);
                    if (a > 0) sheet.Blend(x + px, iy + py, new Rgba(r / a, g / a, b / a), a);
                }
            x += iw + 5;
            var label = "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PixelFont.Draw(sheet, label, x, top + (IconSize - PixelFont.GlyphHeight * TextScale) / 2 + TextScale, TextScale, Ink);
            x += PixelFont.Width(label, TextScale) + 14;
        }
    }

    /// <summary>Every picture is drawn over an opaque sky or page, so it goes out as RGB: a quarter smaller.</summary>
    private static byte[] Encode(Canvas c)
    {
        var rgb = new byte[c.Width * c.Height * 3];
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
            {
                var (r, g, b, _) = c[x, y];
                var o = (y * c.Width + x) * 3;
                rgb[o] = r; rgb[o + 1] = g; rgb[o + 2] = b;
            }
        return PngEncoder.Encode(rgb, c.Width, c.Height, 3, System.IO.Compression.CompressionLevel.SmallestSize);
    }
}
