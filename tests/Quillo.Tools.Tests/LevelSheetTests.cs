/*
 * Checks the level pictures from three sides: the files LevelSheet.Write leaves on disk, the
 * pixels LevelPicture.Render produces in memory, and the exit code and error text of the tool run
 * as a separate process. Tests of good levels read the assets beside the test binary in place,
 * while tests that alter a level first copy them into the temporary folder. Pixel checks turn
 * world positions into picture coordinates through the layout's bounds, the margin and the scale,
 * then compare colours within a tolerance.
 */
using System.Diagnostics;
using System.Numerics;
using Pebble;

namespace Quillo.Tools.Tests;

/// <summary>
/// The level overview as a designer uses it: run it over the game's levels, look at where each piece
/// is drawn, and break a level to see the command refuse it.
/// </summary>
public sealed class LevelSheetTests : IDisposable
{
    /// <summary>
    /// Several tests read this folder directly, so a test that changes a level must work on
    /// CopyOfShippedAssets instead.
    /// </summary>
    private static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row starts with an empty
    /// folder of its own and Dispose removes it afterwards.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("quillo-levels-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void The_shipped_levels_give_one_sane_picture_each_and_one_sheet_with_the_same_bytes_every_run()
    {
        // The expected number of pictures comes from the level list itself, so adding a level
        // there needs no change here.
        var listed = File.ReadAllLines(Path.Combine(ShippedAssets, "Prefab", "Levels", "Levels.template"))
            .Count(l => l.TrimStart().StartsWith("template Prefab/Levels/", StringComparison.Ordinal));
        var first = Path.Combine(_temp, "first");
        var second = Path.Combine(_temp, "second");
        // The second output folder is filled beforehand: level99.png has the name of a level
        // picture and must disappear, while notes.png does not and must survive.
        Directory.CreateDirectory(Path.Combine(second, "levels"));
        File.WriteAllText(Path.Combine(second, "levels", "level99.png"), "a level that is gone");
        File.WriteAllText(Path.Combine(second, "levels", "notes.png"), "not a level picture");

        LevelSheet.Write(ShippedAssets, first);
        LevelSheet.Write(ShippedAssets, second);

        // Levels are numbered from 1. Directory.GetFiles promises no order, so the names found are
        // sorted ordinally before they are compared; notes.png sorts after every name that starts
        // with "level".
        var expected = Enumerable.Range(1, listed).Select(LevelSheet.PictureName).ToArray();
        Assert.Equal(expected, Directory.GetFiles(Path.Combine(first, "levels")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(expected.Append("notes.png"), Directory.GetFiles(Path.Combine(second, "levels")).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var (sky, _) = LevelSheet.Read(ShippedAssets);
        foreach (var name in expected)
        {
            var file = Path.Combine(first, "levels", name);
            var picture = SpriteImage.Load(file);
            Assert.InRange(picture.Width, 100, 3000);
            Assert.InRange(picture.Height, 100, 6000);
            // A level is mostly sky, but not only sky: its blocks, pickups and finish are drawn on it.
            var drawn = 0;
            for (var y = 0; y < picture.Height; y++)
                for (var x = 0; x < picture.Width; x++)
                    if (!IsSky(Texel(picture, x, y), sky)) drawn++;
            // The share of pixels that are not sky must lie between 3% and 90%: in a 300 by 1000
            // picture, 9,000 to 270,000 pixels. A blank picture fails at the low end, and one
            // whose background is not the sky colour at the high end.
            Assert.InRange(drawn / (float)(picture.Width * picture.Height), 0.03f, 0.9f);
            // Byte equality covers the encoded file too, so anything that varies between runs,
            // such as a timestamp, would fail here.
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(second, "levels", name)));
        }

        var sheet = Path.Combine(first, "levels.png");
        Assert.InRange(new FileInfo(sheet).Length, 10_000, 2_000_000);
        Assert.Equal(File.ReadAllBytes(sheet), File.ReadAllBytes(Path.Combine(second, "levels.png")));
    }

    /// <summary>
    /// Each row holds a story, extra fields for the level's root, the objects in it, points that
    /// must be red and points that must be sky. The points pin down size as well as place. With the
    /// parent scaled by 2, the child at (1, -1) lands at (2, -2), and red at x 3.7 is 1.7 from its
    /// centre, further than the unscaled sprite reaches, since the first row finds sky at 1.3.
    /// </summary>
    public static TheoryData<string, string, string, Vector2[], Vector2[]> Placements() => new()
    {
        {
            "a sprite is centred on its object",
            "", "  object Mark\n    position: 2 -3\n" + Red("    "),
            [new(2, -3), new(2.7f, -3)], [new(2, -3.5f), new(3.3f, -3)]
        },
        {
            "a parent turned anticlockwise turns its child and carries it round",
            "", "  object Arm\n    rotation: 90\n    object Mark\n      position: 2 0\n" + Red("      ") + "  object Anchor\n    position: 3 -1\n" + Green("    "),
            [new(0, 2), new(0, 2.7f)], [new(2, 0), new(0.6f, 2)]
        },
        {
            "a parent's scale stretches its child and spaces it out",
            "", "  object Big\n    scale: 2 2\n    object Mark\n      position: 1 -1\n" + Red("      "),
            [new(3.7f, -2), new(2, -2.35f)], [new(2, -2.8f), new(4.3f, -2)]
        },
        {
            "a higher sorting order draws on top whatever the tree order",
            "", "  object Over\n    position: 2 -3\n" + Red("    ", "sortingOrder: 5") + "  object Under\n    position: 2 -3\n" + Green("    "),
            [new(2, -3)], []
        },
        {
            "an inactive object and a disabled renderer draw nothing",
            "", "  object Hidden\n    position: 2 -3\n    active: false\n" + Red("    ") + "  object Off\n    position: 2 -5\n" + Red("    ", "enabled: false")
                + "  object Anchor\n    position: 3 -7\n" + Green("    "),
            [], [new(2, -3), new(2, -5)]
        },
        {
            "the level's own position is ignored: the play scene puts its root at the ball",
            "  position: 5 5\n", "  object Mark\n    position: 2 -3\n" + Red("    "),
            [new(2, -3)], []
        },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Sprites_are_drawn_where_the_play_scene_shows_them(string story, string rootFields, string body, Vector2[] red, Vector2[] sky)
    {
        var assets = CopyOfShippedAssets();
        // Overwriting the first level puts the row's objects in levels[0]. The Mission is included
        // because a level without one is refused.
        File.WriteAllText(Path.Combine(assets, "Prefab", "Levels", "Level01.template"),
            "object Level01\n" + rootFields + "  component Mission\n    defination: \"A test.\"\n    diamondNumber: 1\n    diamond: true\n" + body);

        var (skyColour, levels) = LevelSheet.Read(assets);
        var layout = levels[0].Layout;
        const float ppu = 30f;
        var picture = LevelPicture.Render(layout, ppu, skyColour);
        var (min, max) = layout.Bounds();
        (float R, float G, float B) At(Vector2 world)
        {
            // World y grows upwards and picture rows grow downwards, so x is measured from the
            // left bound and y from the top bound, each shifted by the margin. At 30 pixels per
            // unit, a point one unit below the top bound lies 30 rows below the margin.
            var x = (int)((world.X - min.X + LevelPicture.Margin) * ppu);
            var y = (int)((max.Y + LevelPicture.Margin - world.Y) * ppu);
            Assert.True(x >= 0 && y >= 0 && x < picture.Width && y < picture.Height, $"{story}: {world} is outside the picture");
            var (r, g, b, _) = picture.Pixel(x, y);
            return (r, g, b);
        }

        foreach (var p in red)
        {
            var (r, g, b) = At(p);
            Assert.True(r > 0.6f && g < 0.35f && b < 0.35f, $"{story}: expected the red sprite at {p}, found ({r:0.00}, {g:0.00}, {b:0.00})");
        }
        foreach (var p in sky)
            Assert.True(IsSky(At(p), skyColour), $"{story}: expected sky at {p}, found {At(p)}");
    }

    [Fact]
    public void Every_picture_frames_the_first_screen_where_the_play_scene_camera_shows_it()
    {
        var (sky, levels) = LevelSheet.Read(ShippedAssets);
        var layout = levels[0].Layout;
        // The play scene's camera sits 4 units below the ball and shows 19.2 units of a 9:16 play area.
        var (viewMin, viewMax) = layout.StartView ?? throw new Xunit.Sdk.XunitException("no first screen");
        // A height of 19.2 at 9:16 gives a width of 10.8, so x runs 5.4 either side of 0. Around a
        // centre of y -4, half the height, 9.6, gives -13.6 and 5.6.
        Assert.Equal(-5.4f, viewMin.X, 3);
        Assert.Equal(5.4f, viewMax.X, 3);
        Assert.Equal(-13.6f, viewMin.Y, 3);
        Assert.Equal(5.6f, viewMax.Y, 3);

        const float ppu = 30f;
        var picture = LevelPicture.Render(layout, ppu, sky);
        var (min, max) = layout.Bounds();
        Assert.True(min.X <= viewMin.X && min.Y <= viewMin.Y && max.X >= viewMax.X && max.Y >= viewMax.Y, "the picture does not hold the whole first screen");
        // Along the frame's top edge, over open sky, the dashes are drawn: some pixels there are nearly white.
        var y = (int)((max.Y + LevelPicture.Margin - viewMax.Y) * ppu);
        var whiter = 0;
        for (var x = (int)((viewMin.X - min.X + LevelPicture.Margin) * ppu); x < (int)((viewMax.X - min.X + LevelPicture.Margin) * ppu); x++)
        {
            var (r, g, b, _) = picture.Pixel(x, y);
            if (r > 0.9f && g > 0.9f && b > 0.9f) whiter++;
        }
        Assert.InRange(whiter, 30, (int)(10.8f * ppu));
    }

    /// <summary>
    /// A text in the third column is appended to the level's file; null replaces the file with a
    /// level that has a block but no Mission.
    /// </summary>
    public static TheoryData<string, string, string?, string> BrokenLevels() => new()
    {
        { "a line the scene loader cannot read", "Level03", "\n  template Prefab/Blocks/NoSuchBlock\n", "Prefab/Levels/Level03.template:" },
        { "a level with no mission", "Level02", null, "level 2 ('Level02') has no Mission" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public async Task A_broken_level_stops_the_command_with_the_reason_and_leaves_the_old_pictures(string story, string file, string? appended, string reason)
    {
        var assets = CopyOfShippedAssets();
        var path = Path.Combine(assets, "Prefab", "Levels", file + ".template");
        if (appended is null) File.WriteAllText(path, $"object {file}\n  template Prefab/Blocks/Platform2\n");
        else File.AppendAllText(path, appended);
        var docs = Path.Combine(_temp, "docs");
        Directory.CreateDirectory(docs);
        File.WriteAllText(Path.Combine(docs, "levels.png"), "the previous sheet");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillo.Tools.dll"), "levels", docs, assets }) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        var cancel = TestContext.Current.CancellationToken;
        // Standard output is read while standard error is awaited; a pipe left unread could fill
        // up and block the child process for good.
        var output = run.StandardOutput.ReadToEndAsync(cancel);
        var error = await run.StandardError.ReadToEndAsync(cancel);
        await run.WaitForExitAsync(cancel);

        Assert.True(run.ExitCode == 3, $"{story}: exit code {run.ExitCode}, output {await output}, error {error}");
        Assert.Contains(reason, error);
        Assert.Equal("the previous sheet", File.ReadAllText(Path.Combine(docs, "levels.png")));
        // The old sheet is intact and no levels folder exists, so the command must read and check
        // the levels before it writes anything.
        Assert.False(Directory.Exists(Path.Combine(docs, "levels")), $"{story}: level pictures were written");
    }

    private static string Red(string indent, string extra = "") => Sprite(indent, "#FF0000", extra);

    private static string Green(string indent, string extra = "") => Sprite(indent, "#00FF00", extra);

    /// <summary>
    /// The indent is that of the object's own fields; the component's fields, including the extra
    /// one, go two spaces deeper.
    /// </summary>
    private static string Sprite(string indent, string colour, string extra) =>
        $"{indent}component SpriteRenderer\n{indent}  sprite: Play/platform2\n{indent}  color: {colour}\n" + (extra.Length > 0 ? $"{indent}  {extra}\n" : "");

    /// <summary>
    /// File.Copy does not overwrite, so a second call within one test would throw.
    /// </summary>
    private string CopyOfShippedAssets()
    {
        var copy = Path.Combine(_temp, "assets");
        foreach (var file in Directory.GetFiles(ShippedAssets, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(ShippedAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    private static (float R, float G, float B) Texel(SpriteImage image, int x, int y)
    {
        var (r, g, b, _) = image.Sample(x + 0.5f, y + 0.5f, 1f);
        return (r, g, b);
    }

    /// <summary>
    /// The tolerance of 0.03 per channel is about 7 steps of 255, which absorbs rounding to 8-bit
    /// colour.
    /// </summary>
    private static bool IsSky((float R, float G, float B) c, Color sky) =>
        MathF.Abs(c.R - sky.R) < 0.03f && MathF.Abs(c.G - sky.G) < 0.03f && MathF.Abs(c.B - sky.B) < 0.03f;
}
