using System.Numerics;

namespace Pebble.Tests.UI;

[Collection("App")]
public sealed class ScrollViewTests
{
    // The view spans x 240..840, y 560..1360 of a 1080×1920 canvas. The content hangs from the
    // view's top-left corner; with its pivot there too, a 1200×2000 content scrolls over
    // x -600..0 and y 0..1200.
    private static readonly Vector2 Inside = new(540, 960);
    private static readonly Vector2 ItemPoint = new(390, 1210);
    private const float Frame = 0.02f;

    private sealed class Setup
    {
        public Vector2 ContentSize = new(1200, 2000);
        public Vector2 Pivot = new(0, 1);
        public float ViewScale = 1f;
        public bool WithButton;
        public Action<ScrollView>? Configure;
    }

    private static UiTestScene Build(Setup setup)
    {
        return new UiTestScene(canvas =>
        {
            var view = UiTestScene.Box(canvas, "Scroll", 540, 960, 600, 800);
            view.Transform.LocalScale = new Vector3(setup.ViewScale, setup.ViewScale, 1f);
            view.AddComponent<RectMask>();
            var content = new GameObject("Content");
            var rt = content.AddComponent<RectTransform>();
            rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            rt.Pivot = setup.Pivot;
            rt.SizeDelta = setup.ContentSize;
            view.Transform.AttachWhileBuilding(content.Transform);
            if (setup.WithButton)
            {
                // At the content's top-left corner, centred on canvas (390, 1210) before any scrolling.
                UiTestScene.Box(content, "Item", 150, 1850, 300, 300).AddComponent<Button>();
            }
            var scroll = view.AddComponent<ScrollView>();
            scroll.Content = rt;
            setup.Configure?.Invoke(scroll);
        });
    }

    private static ScrollView Scroll(UiTestScene scene) => scene.Find("Scroll").GetComponent<ScrollView>()!;
    private static Vector2 ContentAt(UiTestScene scene) => scene.Find("Scroll/Content").GetComponent<RectTransform>()!.AnchoredPosition;

    /// <summary>Presses and moves just past the drag threshold; returns the point the drag began at.</summary>
    private static Vector2 StartDrag(UiTestScene scene, Vector2 at, Vector2 towards)
    {
        scene.Press(at);
        var begin = at + Vector2.Normalize(towards) * 15f;
        scene.MoveTo(begin);
        Assert.True(Scroll(scene).IsDragging);
        return begin;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
    }

    [Theory]
    [InlineData(true, true, 1f, -90f, 135f)]
    [InlineData(true, false, 1f, -90f, 0f)]
    [InlineData(false, true, 1f, 0f, 135f)]
    [InlineData(false, false, 1f, 0f, 0f)]
    // Under a view scaled ×2 the content still follows the finger: half the distance in its parent's units.
    [InlineData(true, true, 2f, -45f, 67.5f)]
    [InlineData(false, true, 2f, 0f, 67.5f)]
    public void ADragMovesTheContentOnItsEnabledAxesFromWhereTheDragBegan(bool horizontal, bool vertical, float viewScale, float x, float y)
    {
        using var scene = Build(new Setup
        {
            ViewScale = viewScale,
            Configure = s =>
            {
                s.Horizontal = horizontal;
                s.Vertical = vertical;
            },
        });
        var begin = StartDrag(scene, Inside, new Vector2(-90, 135));
        // The threshold distance before the drag began is not added.
        AssertNear(Vector2.Zero, ContentAt(scene));
        scene.MoveTo(begin + new Vector2(-40, 60));
        scene.MoveTo(begin + new Vector2(-90, 135));
        AssertNear(new Vector2(x, y), ContentAt(scene));

        scene.Release(begin + new Vector2(-90, 135));
        Assert.False(Scroll(scene).IsDragging);
    }

    [Theory]
    // Big content: each edge in turn, then a drag that stays inside.
    [InlineData(1200, 2000, 0, 1, 300, 0, 0, 0)]
    [InlineData(1200, 2000, 0, 1, -900, 0, -600, 0)]
    [InlineData(1200, 2000, 0, 1, 0, -300, 0, 0)]
    [InlineData(1200, 2000, 0, 1, 0, 1500, 0, 1200)]
    [InlineData(1200, 2000, 0, 1, -900, 1500, -600, 1200)]
    [InlineData(1200, 2000, 0, 1, -250, 400, -250, 400)]
    // Content smaller than the view rests where its pivot puts it, whatever the drag.
    [InlineData(400, 300, 0, 1, 200, -150, 0, 0)]
    [InlineData(400, 300, 0.5, 0.5, -100, 100, 300, -400)]
    [InlineData(400, 300, 1, 0, 50, 50, 600, -800)]
    // Small on one axis only: x rests at the left, y still scrolls.
    [InlineData(400, 2000, 0, 1, -300, 500, 0, 500)]
    public void ClampedContentNeverLeavesItsBounds(float width, float height, float pivotX, float pivotY, float dragX, float dragY, float x, float y)
    {
        using var scene = Build(new Setup
        {
            ContentSize = new Vector2(width, height),
            Pivot = new Vector2(pivotX, pivotY),
            Configure = s => s.MovementType = ScrollMovement.Clamped,
        });
        var drag = new Vector2(dragX, dragY);
        var (minX, maxX) = Range(600, width, pivotX, 0);
        var (minY, maxY) = Range(800, height, pivotY, -800);
        void AssertInside(string when)
        {
            var p = ContentAt(scene);
            Assert.True(p.X >= minX - 0.01f && p.X <= maxX + 0.01f && p.Y >= minY - 0.01f && p.Y <= maxY + 0.01f, $"{when}: {p} is out of bounds");
        }

        var begin = StartDrag(scene, Inside, drag);
        for (var i = 1; i <= 4; i++)
        {
            scene.MoveTo(begin + drag * (i / 4f));
            AssertInside($"drag step {i}");
        }
        AssertNear(new Vector2(x, y), ContentAt(scene));

        // Flung on release, into an edge or not: it stays inside.
        scene.Release(begin + drag);
        for (var i = 0; i < 100; i++)
        {
            scene.Step();
            AssertInside($"frame {i} after release");
        }
    }

    /// <summary>
    /// Where a content's pivot may go along one axis of the view, relative to its anchor (the view's
    /// top-left corner, so the view starts at <paramref name="viewStart"/>): anywhere the content
    /// still covers the view, or only its resting place when it is too small to.
    /// </summary>
    private static (float Min, float Max) Range(float view, float size, float pivot, float viewStart)
    {
        if (size < view) return (viewStart + view * pivot, viewStart + view * pivot);
        return (viewStart + view - (1 - pivot) * size, viewStart + pivot * size);
    }

    [Theory]
    // Past each edge; bound is where the content must end up.
    [InlineData(0, -300, 0, 0, 0.1)]
    [InlineData(0, 1500, 0, 1200, 0.1)]
    [InlineData(400, 0, 0, 0, 0.1)]
    [InlineData(-900, 0, -600, 0, 0.1)]
    [InlineData(0, -300, 0, 0, 0.3)]
    [InlineData(-900, 0, -600, 0, 0.3)]
    public void AnElasticPullPastTheEdgeIsResistedAndSpringsBackAfterRelease(float dragX, float dragY, float boundX, float boundY, float elasticity)
    {
        using var scene = Build(new Setup { Configure = s => s.Elasticity = elasticity });
        var bound = new Vector2(boundX, boundY);
        var drag = new Vector2(dragX, dragY);
        var begin = StartDrag(scene, Inside, drag);
        scene.MoveTo(begin + drag);
        // How far the pointer went past the edge, and how far the content shows past it.
        var pulled = Vector2.Distance(drag, bound);
        var shown = Vector2.Distance(ContentAt(scene), bound);
        Assert.InRange(shown, 1f, pulled * 0.75f);
        // Past the edge in the direction of the pull, on the pulled axis only.
        Assert.True(Vector2.Dot(ContentAt(scene) - bound, drag) > 0f);
        if (dragX == 0) Assert.Equal(0f, ContentAt(scene).X, 0.01f);
        if (dragY == 0) Assert.Equal(0f, ContentAt(scene).Y, 0.01f);

        // Pulling twice as far shows more, but by less than it showed the first time.
        scene.MoveTo(begin + drag + (drag - bound));
        var shownFurther = Vector2.Distance(ContentAt(scene), bound);
        Assert.InRange(shownFurther, shown + 1f, shown * 2f - 1f);

        // Held still, it stays out: nothing springs back while the finger is down.
        var held = ContentAt(scene);
        for (var i = 0; i < 30; i++) scene.MoveTo(begin + drag + (drag - bound));
        AssertNear(held, ContentAt(scene));

        scene.Release(begin + drag + (drag - bound));
        var direction = Vector2.Normalize(held - bound);
        var framesPerElasticity = (int)MathF.Round(elasticity / Frame);
        for (var i = 1; i <= framesPerElasticity * 5; i++)
        {
            scene.Step();
            var left = Vector2.Dot(ContentAt(scene) - bound, direction);
            // Critically damped: it never shoots past the edge into the content.
            // (A ten-thousandth of a unit either way is float rounding at these positions.)
            Assert.True(left >= -0.001f, $"frame {i}: overshot by {left}");
            // About Elasticity seconds: most of the way back after one, not there at once.
            if (i == framesPerElasticity) Assert.InRange(left, 0.001f * shownFurther, 0.25f * shownFurther);
        }
        AssertNear(bound, ContentAt(scene), 0.001f);
        Assert.Equal(Vector2.Zero, Scroll(scene).Velocity);
    }

    [Theory]
    [InlineData(true, 0.135)]
    [InlineData(true, 0.5)]
    [InlineData(false, 0.135)]
    public void AFlingCoastsAndDecaysToAStopOnlyWithInertia(bool inertia, float rate)
    {
        using var scene = Build(new Setup
        {
            Configure = s =>
            {
                s.MovementType = ScrollMovement.Unrestricted;
                s.Inertia = inertia;
                s.DecelerationRate = rate;
            },
        });
        var scroll = Scroll(scene);
        // Grabbing a coasting list forgets its old speed.
        scroll.Velocity = new Vector2(0, -3000);
        var begin = StartDrag(scene, Inside, Vector2.UnitY);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // 20 units a frame of 0.02 s: 1000 units a second, straight up.
        for (var i = 1; i <= 25; i++) scene.MoveTo(begin + new Vector2(0, 20 * i));
        var flung = scroll.Velocity;
        Assert.InRange(flung.Y, 950f, 1000f);
        Assert.Equal(0f, flung.X, 0.001f);

        var released = ContentAt(scene);
        scene.Release(begin + new Vector2(0, 500));
        if (!inertia)
        {
            for (var i = 0; i < 20; i++) scene.Step();
            Assert.Equal(released, ContentAt(scene));
            Assert.Equal(Vector2.Zero, scroll.Velocity);
            return;
        }

        // Each frame keeps rate^dt of the velocity, and the content keeps going up.
        var keep = MathF.Pow(rate, Frame);
        var before = flung.Y;
        var last = released;
        var frames = 1;
        Assert.True(ContentAt(scene).Y > last.Y);
        while (scroll.Velocity != Vector2.Zero && frames < 2000)
        {
            var v = scroll.Velocity.Y;
            Assert.Equal(keep, v / before, 3);
            Assert.True(ContentAt(scene).Y > last.Y);
            before = v;
            last = ContentAt(scene);
            scene.Step();
            frames++;
        }
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // It stopped for good.
        var stopped = ContentAt(scene);
        scene.Step(20);
        Assert.Equal(stopped, ContentAt(scene));
        // Decaying by rate per second, a velocity v carries the content v / ln(1 / rate).
        var expected = flung.Y / MathF.Log(1f / rate);
        Assert.InRange(stopped.Y - released.Y, expected * 0.95f, expected * 1.05f);
        Assert.Equal(released.X, stopped.X);
    }

    [Theory]
    [InlineData(0, -1000, true, true, true, 1, true)]
    [InlineData(600, 0, true, true, true, 1, true)]
    [InlineData(600, -1000, false, true, true, 1, true)]
    [InlineData(600, -1000, true, false, true, 1, true)]
    // A list keeps scrolling while the game is paused, unless it runs on game time.
    [InlineData(0, -1000, true, true, true, 0, true)]
    [InlineData(0, -1000, true, true, true, 0, false)]
    [InlineData(0, -1000, true, true, false, 1, true)]
    public void AVelocitySetFromCodeMakesTheContentCoast(float vx, float vy, bool horizontal, bool vertical, bool inertia, float timeScale, bool unscaled)
    {
        using var scene = Build(new Setup
        {
            Configure = s =>
            {
                s.MovementType = ScrollMovement.Unrestricted;
                s.Horizontal = horizontal;
                s.Vertical = vertical;
                s.Inertia = inertia;
                s.UseUnscaledTime = unscaled;
            },
        });
        scene.Step();
        scene.App.Time.TimeScale = timeScale;
        var scroll = Scroll(scene);
        var set = new Vector2(vx, vy);
        scroll.Velocity = set;
        scene.Step(400);

        var runs = unscaled || timeScale > 0f;
        var at = ContentAt(scene);
        var travel = 1f / MathF.Log(1f / 0.135f);
        var expectX = runs && inertia && horizontal ? vx * travel : 0f;
        var expectY = runs && inertia && vertical ? vy * travel : 0f;
        Assert.InRange(at.X, MathF.Min(expectX * 0.95f, expectX * 1.05f), MathF.Max(expectX * 0.95f, expectX * 1.05f));
        Assert.InRange(at.Y, MathF.Min(expectY * 0.95f, expectY * 1.05f), MathF.Max(expectY * 0.95f, expectY * 1.05f));
        // On game time at time scale 0 the velocity waits, untouched, for time to run again.
        Assert.Equal(runs ? Vector2.Zero : set, scroll.Velocity);
    }

    [Theory]
    [InlineData(true, 0, 5, true, false)]
    [InlineData(true, 0, 120, false, true)]
    [InlineData(true, -120, 0, false, true)]
    // A sideways drag of a list that only scrolls up and down still takes the press from the button.
    [InlineData(false, -120, 0, false, false)]
    public void AButtonOnTheContentClicksUnlessThePressBecomesADrag(bool horizontal, float moveX, float moveY, bool clicks, bool contentMoves)
    {
        var clicked = 0;
        using var scene = Build(new Setup { WithButton = true, Configure = s => s.Horizontal = horizontal });
        scene.Find("Scroll/Content/Item").GetComponent<Button>()!.OnClick.AddListener(() => clicked++);
        var move = new Vector2(moveX, moveY);

        scene.Press(ItemPoint);
        Assert.True(scene.FindPressed("Scroll/Content/Item"));
        scene.MoveTo(ItemPoint + move * 0.5f);
        scene.MoveTo(ItemPoint + move);
        // The button moved with the content, so the release is over it either way.
        scene.Release(ItemPoint + move);

        Assert.Equal(clicks ? 1 : 0, clicked);
        Assert.False(scene.FindPressed("Scroll/Content/Item"));
        Assert.Equal(contentMoves, ContentAt(scene) != Vector2.Zero);
        Assert.False(Scroll(scene).IsDragging);
    }

    [Fact]
    public void ValueChangedIsRaisedOncePerFrameTheContentMoves()
    {
        using var scene = Build(new Setup { Configure = s => s.MovementType = ScrollMovement.Unrestricted });
        var scroll = Scroll(scene);
        var raised = 0;
        scroll.OnValueChanged.AddListener(() => raised++);

        var begin = StartDrag(scene, Inside, Vector2.UnitY);
        Assert.Equal(0, raised);
        for (var i = 1; i <= 3; i++) scene.MoveTo(begin + new Vector2(0, 10 * i));
        Assert.Equal(3, raised);
        for (var i = 0; i < 5; i++) scene.MoveTo(begin + new Vector2(0, 30));
        Assert.Equal(3, raised);

        // Let go without inertia: nothing more moves.
        scroll.Inertia = false;
        scene.Release(begin + new Vector2(0, 30));
        scene.Step(5);
        Assert.Equal(3, raised);

        // Moved by other code (a pager on the same object): heard in the next frame step, once.
        scene.Find("Scroll/Content").GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 200);
        scene.Step(5);
        Assert.Equal(4, raised);

        // Coasting raises it every frame it moves, and not after it stops.
        scroll.Inertia = true;
        scroll.Velocity = new Vector2(0, 500);
        scene.Step();
        Assert.Equal(5, raised);
        scene.Step(500);
        var settled = raised;
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        scene.Step(10);
        Assert.Equal(settled, raised);
    }

    [Fact]
    public void ADragCutShortByDisablingTheViewDoesNotLeaveItDragging()
    {
        using var scene = Build(new Setup { Configure = s => s.MovementType = ScrollMovement.Unrestricted });
        var scroll = Scroll(scene);
        var begin = StartDrag(scene, Inside, Vector2.UnitY);
        scroll.Enabled = false;
        // Disabled, it gets no end-drag event.
        scene.Release(begin);
        scroll.Enabled = true;
        scene.Step();
        Assert.False(scroll.IsDragging);
        // And so it coasts again when told to.
        scroll.Velocity = new Vector2(0, 500);
        scene.Step();
        Assert.True(ContentAt(scene).Y > 0f);
    }

    [Fact]
    public void DraggingCoastingAndSpringingBackAllocateNothing()
    {
        using var scene = Build(new Setup());
        var scroll = Scroll(scene);

        void Cycle()
        {
            // Up through the content and past the bottom edge, then let go mid-fling. (Looking
            // objects up by path builds strings, so nothing here does.)
            scene.Press(Inside);
            var begin = Inside + new Vector2(0, 15);
            scene.MoveTo(begin);
            for (var i = 1; i <= 40; i++) scene.MoveTo(begin + new Vector2(0, 40 * i));
            scene.Release(begin + new Vector2(0, 1600));
            scene.Step(200);
        }

        Cycle();
        scroll.Content!.AnchoredPosition = Vector2.Zero;
        scene.Step();
        Cycle();
        scroll.Content!.AnchoredPosition = Vector2.Zero;
        scene.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The cycle really did scroll and spring back to the bottom edge.
        AssertNear(new Vector2(0, 1200), scroll.Content.AnchoredPosition, 0.001f);
    }
}
