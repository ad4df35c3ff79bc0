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

    /// <summary>A level too big for this many sheet pixels is drawn smaller on the sheet (its own picture keeps the scale).</summary>
    private const int MaxCellPicture = 420;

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
            levels.Add(new Level(n, mission, LevelLayout.Read(root, ball, dropped, Image), goals.ToArray()));
        }
        if (levels.Count == 0) throw new InvalidDataException($"the level holder '{holder.Name}' lists no levels");
        return (camera.BackgroundColor, levels);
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
    /// The contact sheet: one card per level in reading order, each with the level drawn at the same
    /// scale (a level too big for a card is drawn smaller and says so), its number, its goals and its
    /// mission text. The grid is as close to square as the cards allow.
    /// </summary>
    private static Canvas Sheet(List<Level> levels, Color sky)
    {
        var sizes = levels.Select(l => LevelPicture.Size(l.Layout, SheetPixelsPerUnit)).ToList();
        var pictureW = Math.Min(MaxCellPicture, sizes.Max(s => s.Width));
        var pictureH = Math.Min(MaxCellPicture * 2, sizes.Max(s => s.Height));
        var cardW = Math.Max(pictureW, 220) + 2 * Pad;
        var chars = (cardW - 2 * Pad + TextScale) / (PixelFont.Advance * TextScale);
        var texts = levels.Select(l => PixelFont.Wrap(string.Join(" ", [l.Mission.defination, .. l.Layout.Notes]), chars)).ToList();
        var titleH = PixelFont.GlyphHeight * TitleScale;
        var textH = texts.Max(t => t.Count) * PixelFont.LineHeight * TextScale;
        var cardH = Pad + pictureH + Pad + titleH + 8 + IconSize + 8 + textH + Pad;

        var columns = Math.Clamp((int)MathF.Round(MathF.Sqrt(levels.Count * (float)cardH / cardW)), 1, levels.Count);
        var rows = (levels.Count + columns - 1) / columns;
        columns = (levels.Count + rows - 1) / rows;   // the same rows with no emptier last row than needed

        var sheet = new Canvas(Gap + columns * (cardW + Gap), Gap + rows * (cardH + Gap));
        sheet.Fill((_, _) => -10f, Page);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            int x = Gap + i % columns * (cardW + Gap), y = Gap + i / columns * (cardH + Gap);
            sheet.Fill((px, py) => Canvas.RoundedBox(px, py, x + cardW / 2f, y + cardH / 2f + 1.5f, cardW / 2f, cardH / 2f, 10), Ink.WithAlpha(0.12f), x - 2, y - 2, x + cardW + 2, y + cardH + 4);
            sheet.Fill((px, py) => Canvas.RoundedBox(px, py, x + cardW / 2f, y + cardH / 2f, cardW / 2f, cardH / 2f, 10), Card, x - 1, y - 1, x + cardW + 1, y + cardH + 1);

            var (w, h) = sizes[i];
            var fit = MathF.Min(1f, MathF.Min(pictureW / (float)w, pictureH / (float)h));
            var picture = LevelPicture.Render(level.Layout, SheetPixelsPerUnit * fit, sky);
            // Centred across the card and top-aligned: every level starts at the top, where the ball does,
            // and ends where its picture ends, so the card's white shows how long it is.
            sheet.Paste(picture, x + Pad + (pictureW - picture.Width) / 2, y + Pad);

            var ty = y + Pad + pictureH + Pad;
            var title = "Level " + level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            PixelFont.Draw(sheet, title, x + Pad, ty, TitleScale, Ink);
            if (fit < 1f)
            {
                // Right-aligned on the title line, so it never runs past the card.
                var note = "x" + fit.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
                PixelFont.Draw(sheet, note, x + cardW - Pad - PixelFont.Width(note, TextScale), ty + TitleScale * 3, TextScale, Muted);
            }
            DrawGoals(sheet, level.Goals, x + Pad, ty + titleH + 8);
            for (var k = 0; k < texts[i].Count; k++)
                PixelFont.Draw(sheet, texts[i][k], x + Pad, ty + titleH + 8 + IconSize + 8 + k * PixelFont.LineHeight * TextScale, TextScale, Muted);
        }
        return sheet;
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
