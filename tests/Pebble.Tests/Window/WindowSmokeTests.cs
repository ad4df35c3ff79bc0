/*
 * Runs a WindowHost over scenes built in code and judges them by pixels read back from a saved
 * screenshot. Both drawing tests write a checker image, register and load a scene, run some
 * frames, save the play area and load that file again. One then compares chosen points with fixed
 * colours, the other compares a grid of points with what the UI hit test reports there. The last
 * test needs no scene and checks the order in which window, renderer and app are joined and let
 * go. raylib keeps one window per process, so each host must be disposed before the next one
 * opens.
 */
using System.Numerics;
using Pebble.Desktop;
using Raylib_cs;
using TestSupport;

namespace Pebble.Tests.Window;

/// <summary>Opens a real window with a small scene built in code and checks what it drew.</summary>
[Collection("App")]
public sealed class WindowSmokeTests
{
    /// <summary>
    /// These four differ from each other by far more than the 6 levels a channel that Pixel.Near
    /// allows, so a sample cannot match the wrong one.
    /// </summary>
    private static readonly Pebble.Color Background = new(0.1f, 0.2f, 0.5f);
    private static readonly Pebble.Color Panel = new(0.1f, 0.8f, 0.2f);
    private static readonly Pebble.Color ButtonColor = new(1f, 0.5f, 0f);
    private static readonly Pebble.Color Strip = new(0.9f, 0.1f, 0.9f);

    /// <summary>
    /// Canvas points below assume a 1080 × 1920 canvas with a bottom-left origin, so moving an
    /// element in the scene means moving its sample points too.
    /// </summary>
    [Fact]
    public void DemoSceneDrawsWorldAndUiIntoTheScreenshot()
    {
        Display.Require();

        var assets = Directory.CreateTempSubdirectory("pebble-window-").FullName;
        try
        {
            var scenes = new CodeSceneSource();
            using var app = new App(new AppOptions { Resources = new ResourceStore(assets), Scenes = scenes, Log = new GameLog { EchoToConsole = false } });
            // Declared after the app, so it is disposed before it; both are gone before the outer
            // finally deletes the assets folder.
            using var host = new WindowHost(app, "Quillo", 540, 960);
            // Other test windows open beside this one and take the focus: that is no pause here (a
            // pause in the measured frames would be an allocation the steady frame does not make).
            host.PauseWhenUnfocused = false;

            var sprite = CheckerSprite(app, assets);
            Assert.NotNull(sprite);

            GameObject? button = null;
            // The builder also hands the button out through the captured variable, which is
            // therefore set once LoadSceneNow has run the builder.
            var info = scenes.Add("demo", () =>
            {
                var camera = new GameObject("Main Camera");
                camera.AddComponent<Camera>().BackgroundColor = Background;

                var ball = new GameObject("Ball");
                ball.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
                ball.Transform.LocalScale = new Vector3(4f, 4f, 1f);
                ball.AddComponent<SpriteRenderer>().Sprite = sprite;

                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>();

                // Hangs 200 units below the top centre: centre (540, 1720), so the rect covers x
                // 90 to 990 and y 1620 to 1820, the area searched for white pixels further down.
                var title = Child(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(900f, 200f));
                var label = title.AddComponent<Label>();
                label.Text = "Quillo";
                label.FontSize = 150f;
                label.Color = Pebble.Color.White;

                // Centre (0.25 × 1080, 0.6 × 1920) = (270, 1152), so the panel and its mask cover
                // x 120 to 420 and y 1002 to 1302.
                var panel = Child(canvas, "Panel", new Vector2(0.25f, 0.6f), Vector2.Zero, new Vector2(300f, 300f));
                panel.AddComponent<Image>().Color = Panel;
                panel.AddComponent<RectMask>();
                // Twice as wide as the masked panel: only the part over the panel may show.
                var strip = Child(panel, "Strip", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 100f));
                strip.AddComponent<Image>().Color = Strip;

                button = Child(canvas, "Play", new Vector2(0.75f, 0.6f), Vector2.Zero, new Vector2(360f, 160f));
                button.AddComponent<Image>().Color = ButtonColor;
                // Wherever the desktop's pointer rests, the button must show its own colour.
                button.AddComponent<Button>().HighlightedColor = Pebble.Color.White;
                var caption = Child(button, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 160f));
                var captionLabel = caption.AddComponent<Label>();
                captionLabel.Text = "Play";
                captionLabel.FontSize = 70f;
                return [camera, ball, canvas];
            });
            app.LoadSceneNow(info);

            var clicks = 0;
            button!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
            Assert.Equal(5, host.RunFrames(5));
            // Clicks through the UI system without moving a pointer; the listener has to have run
            // by the time the call returns, as no frame passes before the count is checked.
            UiSystem.Of(app).Click(button);
            Assert.Equal(1, clicks);
            Assert.Equal(1, host.RunFrames(1));

            // A steady frame (input, UI pass, world and canvas drawing, presenting) allocates nothing.
            host.RunFrames(3);
            // The frames just before let one-time work after the click settle. The counter covers
            // the calling thread, so work on other threads does not disturb the measurement.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(10);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            var shot = Path.Combine(assets, "shot.png");
            host.SaveScreenshot(shot);
            // When the variable holds a path, the picture is copied there, because the temporary
            // folder is deleted at the end of the test.
            var keep = Environment.GetEnvironmentVariable("PEBBLE_KEEP_SCREENSHOT");
            if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);

            var image = Raylib.LoadImage(shot);
            try
            {
                // The screenshot is the play area only, so it has the play area's size and no black bars.
                Assert.Equal(app.Screen.Width, image.Width);
                Assert.Equal(app.Screen.Height, image.Height);
                Assert.Equal(9f / 16f, (float)image.Width / image.Height, 0.01f);

                // A capture in memory (what a share takes at the end of a frame) holds the same pixels as the file.
                var capture = ScreenImage.Capture(app);
                Assert.Equal((image.Width, image.Height), (capture.Width, capture.Height));
                // Sampling keeps this quick: a 540 × 960 image gives 26 rows of 19 points, 494 in
                // all, spread over different columns and rows.
                for (var y = 0; y < image.Height; y += 37)
                    for (var x = 0; x < image.Width; x += 29)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // The capture is packed as three bytes a pixel, row by row from the top.
                        // With a width of 540, point (29, 37) starts at (37 × 540 + 29) × 3 =
                        // 60027.
                        var o = (y * capture.Width + x) * 3;
                        Assert.Equal((c.R, c.G, c.B), (capture.Rgb[o], capture.Rgb[o + 1], capture.Rgb[o + 2]));
                    }

                var canvasScale = image.Width / 1080f;
                // Canvas y grows upwards and image y downwards, hence the flip. At 540 × 960 the
                // scale is 0.5, so canvas (660, 1212) is read at pixel (330, 959 − 606 = 353).
                Pixel Canvas(float x, float y) => Pixel.Of(Raylib.GetImageColor(image, (int)(x * canvasScale), image.Height - 1 - (int)(y * canvasScale)));

                // Two opposite corners must show the camera's background, which would fail if a
                // black bar had been saved with the picture.
                AssertNear(Background, Pixel.Of(Raylib.GetImageColor(image, 2, 2)));
                AssertNear(Background, Pixel.Of(Raylib.GetImageColor(image, image.Width - 3, image.Height - 3)));
                // 100 units above the panel's centre, clear of the strip, which covers y 1102 to
                // 1202.
                AssertNear(Panel, Canvas(270f + 100f, 1152f + 100f));
                // Near the button's upper left corner, away from the caption in its middle, so no
                // letter can cover the sample.
                AssertNear(ButtonColor, Canvas(810f - 150f, 1152f + 60f));
                AssertNear(Strip, Canvas(270f, 1152f));
                // Without the mask the strip would run from x −30 to 570. 410 is just inside the
                // panel's right edge at 420, while 440 and 100 lie outside the mask but inside the
                // unmasked strip, so they must show background.
                AssertNear(Strip, Canvas(410f, 1152f));
                AssertNear(Background, Canvas(440f, 1152f));
                AssertNear(Background, Canvas(100f, 1152f));

                // The checker sprite: 0.64 world units scaled by 4, centred 4 units below the middle.
                var ppu = image.Height / (2f * 9.6f);
                var cx = image.Width / 2;
                var cy = (int)(image.Height / 2f + 4f * ppu);
                var spriteColours = new HashSet<Pixel>();
                // The sprite is 0.64 × 4 × 50 = 128 pixels wide with squares of 32, so a run of 80
                // pixels crosses both colours. The 10 rows of offset keep the run off the seam
                // between squares at the centre.
                for (var dx = -40; dx <= 40; dx += 4) spriteColours.Add(Pixel.Of(Raylib.GetImageColor(image, cx + dx, cy + 10)));
                Assert.Contains(spriteColours, p => p.Near(Pixel.Of(Raylib_cs.Color.Red)));
                Assert.Contains(spriteColours, p => p.Near(Pixel.Of(Raylib_cs.Color.Yellow)));

                // Title text: white pixels inside the title rect, none of them in a blank part of the sky.
                var white = 0;
                for (var x = 100; x < 980; x += 3)
                    for (var y = 1620; y < 1820; y += 3)
                        if (Canvas(x, y).Near(new Pixel(255, 255, 255))) white++;
                // Asks for enough white to prove that glyphs were drawn, without depending on
                // their exact shapes.
                Assert.True(white > 20, $"the title drew {white} white sample pixels");

                // The scene has seven flat colours (background, panel, strip, button, red, yellow,
                // white) and smoothed edges add blends, so a blank or nearly blank frame falls
                // short of six.
                var distinct = new HashSet<Pixel>();
                for (var y = 0; y < image.Height; y += 7)
                    for (var x = 0; x < image.Width; x += 7)
                        distinct.Add(Pixel.Of(Raylib.GetImageColor(image, x, y)));
                Assert.True(distinct.Count >= 6, $"only {distinct.Count} distinct colours in the screenshot");
            }
            finally
            {
                // The image lives in native memory that the garbage collector does not free, so it
                // is released even when an assertion throws.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // A file still in use must not turn a passed test into a failure or hide the assertion
            // that failed.
            try { Directory.Delete(assets, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Drawing and hit testing must agree about turned, scaled and tilted rects, so the test asks
    /// the hit test what lies at each pixel and expects that thing's colour there.
    /// </summary>
    [Fact]
    public void TurnedTiltedAndScaledRectsShowWhereThePointerHitsThem()
    {
        Display.Require();

        var assets = Directory.CreateTempSubdirectory("pebble-window-").FullName;
        try
        {
            var scenes = new CodeSceneSource();
            using var app = new App(new AppOptions { Resources = new ResourceStore(assets), Scenes = scenes, Log = new GameLog { EchoToConsole = false } });
            using var host = new WindowHost(app, "Quillo", 540, 960);
            var sprite = CheckerSprite(app, assets);

            // (colour, centre, euler, scale, depth): one bar of each kind of placement, 300 × 120.
            (Pebble.Color Colour, Vector2 At, Vector3 Euler, Vector3 Scale, float Depth)[] bars =
            [
                (new(0.9f, 0.2f, 0.2f), new(270, 1650), new(0, 0, 30), Vector3.One, 0f),
                (new(0.2f, 0.8f, 0.2f), new(810, 1650), Vector3.Zero, new(0.5f, 1.5f, 1), 0f),
                (new(0.2f, 0.3f, 0.9f), new(270, 1150), new(0, 60, 0), Vector3.One, 0f),
                (new(0.9f, 0.8f, 0.1f), new(810, 1150), new(60, 0, 0), Vector3.One, 0f),
                (new(0.8f, 0.2f, 0.8f), new(270, 650), Vector3.Zero, Vector3.One, 1200f),
                (new(0.1f, 0.8f, 0.8f), new(810, 650), new(20, -50, 15), new(1.2f, 1.2f, 1), -300f),
            ];
            var info = scenes.Add("placed", () =>
            {
                var camera = new GameObject("Main Camera");
                camera.AddComponent<Camera>().BackgroundColor = Background;
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>();
                for (var i = 0; i < bars.Length; i++)
                {
                    // The number in the name is the index into bars, which the comparison parses
                    // back to find the expected colour.
                    var bar = Child(canvas, "Bar" + i, Vector2.Zero, bars[i].At, new Vector2(300, 120));
                    bar.AddComponent<Image>().Color = bars[i].Colour;
                    bar.Transform.LocalEulerAngles = bars[i].Euler;
                    bar.Transform.LocalScale = bars[i].Scale;
                    // Depth is given as z: 1200 for Bar4 and −300 for Bar5, so both sides must
                    // also agree on rects off the canvas plane.
                    bar.Transform.LocalPosition = new Vector3(0, 0, bars[i].Depth);
                }
                // A checker sprite turned about y: drawn in perspective, in its own colours.
                var card = Child(canvas, "Card", Vector2.Zero, new Vector2(540, 250), new Vector2(300, 300));
                card.AddComponent<Image>().Sprite = sprite;
                card.Transform.LocalEulerAngles = new Vector3(0, 40, 0);
                // Text doubled in size: it reaches past its unscaled 300-wide rect.
                var title = Child(canvas, "Title", Vector2.Zero, new Vector2(540, 1900 - 80), new Vector2(300, 80));
                var label = title.AddComponent<Label>();
                label.Text = "WWWWWWW";
                label.FontSize = 70f;
                label.Color = Pebble.Color.White;
                // On a single line the letters can run sideways past the 300-wide rect, which the
                // white counts at the end rely on.
                label.WordWrap = false;
                title.Transform.LocalScale = new Vector3(2, 2, 1);
                return [camera, canvas];
            });
            app.LoadSceneNow(info);
            host.RunFrames(3);
            var shot = Path.Combine(assets, "placed.png");
            host.SaveScreenshot(shot);
            var keep = Environment.GetEnvironmentVariable("PEBBLE_KEEP_SCREENSHOT");
            // Adds a suffix so that this picture does not overwrite the first test's: "out.png"
            // becomes "out-placed.png".
            if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.ChangeExtension(keep, null) + "-placed.png", overwrite: true);

            var image = Raylib.LoadImage(shot);
            try
            {
                var ui = UiSystem.Of(app);
                var pxPerUnit = image.Width / 1080f;
                var compared = 0;
                // The margin of 4 keeps the neighbours 3 pixels away inside the image. At 540 ×
                // 960 the grid has 159 rows of 89 points, 14151 in all.
                for (var y = 4; y < image.Height - 4; y += 6)
                    for (var x = 4; x < image.Width - 4; x += 6)
                    {
                        // Only where the hit test agrees a few pixels around: edges are anti-aliased.
                        var hit = ui.Raycast(new Vector2(x, y));
                        if (hit != ui.Raycast(new Vector2(x - 3, y)) || hit != ui.Raycast(new Vector2(x + 3, y))
                            || hit != ui.Raycast(new Vector2(x, y - 3)) || hit != ui.Raycast(new Vector2(x, y + 3))) continue;
                        var pixel = Pixel.Of(Raylib.GetImageColor(image, x, y));
                        if (hit is null)
                        {
                            // The title and the card are no raycast targets; leave their part of the screen out.
                            if (y < 170 * pxPerUnit || y > image.Height - 560 * pxPerUnit) continue;
                            // At 540 pixels wide the skipped bands are the rows above 85 and below
                            // 680. Between them, a bar drawn where it cannot be hit fails here.
                            AssertNear(Background, pixel);
                        }
                        else if (hit.Name.StartsWith("Bar"))
                        {
                            // "Bar4" gives 4, so a new object whose name starts with "Bar" needs a
                            // number that is a valid index into bars.
                            var bar = bars[int.Parse(hit.Name[3..])];
                            Assert.True(pixel.Near(Expect(bar.Colour)), $"{hit.Name} is hit at ({x}, {y}) but the pixel there is {pixel}");
                        }
                        else
                        {
                            // Red, yellow, or a blend of the two where the squares meet.
                            Assert.True(pixel.R > 200 && pixel.B < 90, $"the card is hit at ({x}, {y}) but shows {pixel}");
                        }
                        compared++;
                    }
                // Points near edges and in the skipped bands do not count, so this guards against
                // a run that passes because it compared almost nothing.
                Assert.True(compared > 3000, $"only {compared} points compared");

                // The doubled title's letters reach beyond its unscaled rect on both sides.
                int WhiteIn(int x0, int x1)
                {
                    var n = 0;
                    for (var x = x0; x < x1; x += 2)
                        for (var y = (int)(20 * pxPerUnit); y < (int)(160 * pxPerUnit); y += 2)
                            if (Pixel.Of(Raylib.GetImageColor(image, x, y)).Near(new Pixel(255, 255, 255))) n++;
                    return n;
                }
                // Unscaled, the title covers x 390 to 690; doubled, 240 to 840. White between 100
                // and 300, and between 780 and 980, can therefore come from the scaled letters
                // alone.
                Assert.True(WhiteIn((int)(100 * pxPerUnit), (int)(300 * pxPerUnit)) > 20);
                Assert.True(WhiteIn((int)(780 * pxPerUnit), (int)(980 * pxPerUnit)) > 20);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            try { Directory.Delete(assets, recursive: true); } catch (IOException) { }
        }

        static Pixel Expect(Pebble.Color c)
        {
            var (r, g, b, _) = c.ToBytes();
            return new Pixel(r, g, b);
        }
    }

    /// <summary>
    /// Follows one host through its life, then a second whose game fails to build. The flags are
    /// set inside the callbacks and asserted afterwards, since the state they record has changed by
    /// then.
    /// </summary>
    [Fact]
    public void AGameBuiltWhileTheWindowOpensIsTakenOnceTheRendererIsReadyClosingIsSaidOnceWhileTheWindowIsStillOpenAndAFailedBuildClosesTheWindow()
    {
        Display.Require();

        var assets = Directory.CreateTempSubdirectory("pebble-window-").FullName;
        try
        {
            var log = new GameLog { EchoToConsole = false };
            App? built = null;
            // Starts before the window opens and runs beside it, so the app has to be buildable
            // without a window and away from the window's thread.
            var building = new Thread(() => built = new App(new AppOptions { Resources = new ResourceStore(assets), Scenes = new CodeSceneSource(), Log = log }));
            building.Start();
            var windowOpenWhenTaken = false;
            var closings = 0;
            var windowOpenWhenClosing = false;
            var rendererLetGoWhenClosing = false;
            using (var host = new WindowHost(() =>
            {
                windowOpenWhenTaken = Raylib.IsWindowReady();
                // Waits for the build to end, after which its write to built is visible on this
                // thread.
                building.Join();
                return built!;
            }, log, "Quillo", 540, 960))
            {
                Assert.True(windowOpenWhenTaken);
                Assert.Same(built, host.App);
                // Host and app must share one renderer, even though the app was made before the
                // host had one to give.
                Assert.Same(host.Renderer, host.App.Renderer);
                Assert.True(host.Step());
                Assert.True(host.Renderer.HasFrame);
                host.Closing += () =>
                {
                    closings++;
                    windowOpenWhenClosing = Raylib.IsWindowReady();
                    // Fixes the order of closing: the renderer is taken from the app first, then
                    // Closing is raised, and the window shuts last.
                    rendererLetGoWhenClosing = host.App.Renderer is null;
                };
                // Disposed by hand inside the using, so that leaving the block disposes it a
                // second time and the count shows whether Closing was raised again.
                host.Dispose();
                Assert.False(Raylib.IsWindowReady());
            }
            // The second disposal, by the using, closes nothing more and says nothing more.
            Assert.Equal(1, closings);
            Assert.True(windowOpenWhenClosing);
            Assert.True(rendererLetGoWhenClosing);
            // No using holds this app, as it was made on the other thread, so the test disposes it
            // once the host is gone.
            built!.Dispose();

            // The callback's exception must come out of the constructor unchanged. The caller then
            // has no host to dispose, so the constructor itself has to close the window.
            var failure = Assert.Throws<InvalidDataException>(() => new WindowHost(() => throw new InvalidDataException("the start scene is broken"), log, "Quillo", 540, 960));
            Assert.Equal("the start scene is broken", failure.Message);
            Assert.False(Raylib.IsWindowReady());
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// Both anchors are the same point, so size is the rect's full size and position is an offset
    /// from that point: anchor (0.75, 0.6) with no offset puts the button at (810, 1152) on the
    /// canvas.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        parent.Transform.AttachWhileBuilding(obj.Transform);
        return obj;
    }

    private static void AssertNear(Pebble.Color expected, Pixel actual)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(actual.Near(new Pixel(r, g, b)), $"expected about #{r:X2}{g:X2}{b:X2}, found {actual}");
    }

    /// <summary>
    /// Drops alpha. Equality is exact, which the sets of colours rely on to count distinct values,
    /// while Near is the tolerant comparison for drawn pixels.
    /// </summary>
    private readonly record struct Pixel(int R, int G, int B)
    {
        public static Pixel Of(Raylib_cs.Color c) => new(c.R, c.G, c.B);
        /// <summary>
        /// Each channel may differ by up to 6 levels: 26 against 32 passes, 26 against 33 does not.
        /// </summary>
        public bool Near(Pixel o) => Math.Abs(R - o.R) <= 6 && Math.Abs(G - o.G) <= 6 && Math.Abs(B - o.B) <= 6;
        public override string ToString() => $"#{R:X2}{G:X2}{B:X2}";
    }

    /// <summary>A red and yellow checker written into the assets folder and loaded as a sprite.</summary>
    private static Sprite? CheckerSprite(App app, string assets)
    {
        // Squares of 16 pixels make a 4 × 4 board, so a seam runs through the middle both ways.
        var checker = Raylib.GenImageChecked(64, 64, 16, 16, Raylib_cs.Color.Red, Raylib_cs.Color.Yellow);
        Assert.True(Raylib.ExportImage(checker, Path.Combine(assets, "checker.png")));
        Raylib.UnloadImage(checker);
        // Loaded by name without the extension from the folder the app's ResourceStore was built
        // over, so the file has to be written first.
        return app.Resources.Load<Sprite>("checker");
    }
}
