using System.Globalization;
using System.Numerics;
using Pebble;
using Quillo.Tests.launcher;
using TestSupport;

namespace Quillo.Tests.window;

/// <summary>The ball shop in a real window: dragged with the window's touch input, snapped, a ball bought and played with, across a restart.</summary>
[Collection("App")]
public sealed class ShopWindowTests
{
    private const int Balls = 12;

    private static GameObject Ball(WindowGame g, int k) => g.Object("Canvas/Shop/Strip/Content").Transform.GetChild(k).GameObject;

    private static GameObject Lock(WindowGame g, int k) => Ball(g, k).Transform.GetChild(0).GameObject;

    private static Pagerail Shop(WindowGame g) => g.Object("Canvas/Shop/Strip").GetComponent<Pagerail>()!;

    /// <summary>Ball k's distance from the middle of the shop, in canvas units.</summary>
    private static float OffsetOf(WindowGame g, int k)
    {
        var ball = UiLayout.SpaceOf(Ball(g, k));
        var strip = UiLayout.SpaceOf(g.Object("Canvas/Shop/Strip"));
        return ball.ToCanvas(ball.Local.Center).X - strip.ToCanvas(strip.Local.Center).X;
    }

    private static int? Centred(WindowGame g)
    {
        for (var k = 0; k < Balls; k++)
            if (MathF.Abs(OffsetOf(g, k)) < 0.5f) return k;
        return null;
    }

    private static bool Settle(WindowGame g) => g.StepUntil(() => Shop(g).CurrentPanel == Shop(g).TargetPanel && MathF.Abs(OffsetOf(g, Shop(g).TargetPanel)) < 0.5f, 600);

    /// <summary>Play-area pixels per canvas unit.</summary>
    private static float Scale(WindowGame g) => g.Window.PlayArea.Width / 1080f;

    /// <summary>A finger drags the shop sideways by <paramref name="units"/> canvas units, starting off the middle so it stays on screen, and stays down.</summary>
    private static Vector2 Drag(WindowGame g, float units, int frames = 12)
    {
        var centre = g.CentreOf(g.Object("Canvas/Shop/Strip"));
        var px = units * Scale(g);
        var start = centre - new Vector2(px / 2f, 0f);
        g.Press(start);
        g.Step();
        // Past the drag threshold; the list follows from there.
        var past = start + new Vector2(MathF.Sign(px) * 12f, 0f);
        g.MoveTo(past);
        g.Step();
        return MoveBy(g, past, units, frames);
    }

    /// <summary>Moves the finger that is down at <paramref name="from"/> sideways by <paramref name="units"/> canvas units in even steps; returns where it is.</summary>
    private static Vector2 MoveBy(WindowGame g, Vector2 from, float units, int frames)
    {
        var px = units * Scale(g);
        for (var i = 1; i <= frames; i++)
        {
            g.MoveTo(from + new Vector2(px * i / frames, 0f));
            g.Step();
        }
        return from + new Vector2(px, 0f);
    }

    private static void Lift(WindowGame g)
    {
        g.Hold(0);
        g.Step();
    }

    [Fact]
    public void A_new_player_drags_the_shop_buys_ball_1_with_level_1s_diamonds_plays_level_2_with_it_and_keeps_it_after_a_restart()
    {
        Display.Require();
        var profile = GameProcess.NewProfile();
        using (var g = new WindowGame(profile, "HomeScene"))
        {
            g.Step(5);
            Assert.Equal(0, Centred(g));

            // Half a ball to the left, the finger held: both balls half enlarged.
            var finger = Drag(g, -150f);
            g.Step(10);
            g.Screenshot(Screenshots.Named("shop-mid-drag.png"));
            Assert.InRange(OffsetOf(g, 0), -160f, -140f);
            Assert.InRange(Ball(g, 0).Transform.LocalScale.X, 1.3f, 1.7f);
            Assert.InRange(Ball(g, 1).Transform.LocalScale.X, 1.3f, 1.7f);
            // A little further, at rest, let go: ball 1 comes to the middle.
            MoveBy(g, finger, -40f, frames: 4);
            g.Step(20);
            Lift(g);
            Assert.True(Settle(g));
            g.Step(5);
            g.Screenshot(Screenshots.Named("shop-after-snap.png"));
            Assert.Equal(1, Centred(g));
            Assert.Equal(2f, Ball(g, 1).Transform.LocalScale.X, 3);
            Assert.True(Lock(g, 1).ActiveInHierarchy);
            Assert.Equal("53", Lock(g, 1).Transform.ChildAt(1, 1)!.GameObject.GetComponent<Label>()!.Text);

            // The arrows: on to ball 2 and back to ball 0.
            g.Tap("Canvas/Shop/Next");
            Assert.True(Settle(g));
            Assert.Equal(2, Centred(g));
            g.Tap("Canvas/Shop/Previous");
            Assert.True(Settle(g));
            g.Tap("Canvas/Shop/Previous");
            Assert.True(Settle(g));
            Assert.Equal(0, Centred(g));

            g.Tap("Canvas/BottomPanel/MissionBtn");
            g.Tap("Canvas/MissionPanel/Card/Grid/Level1");
            g.Win(1);
            g.Tap("Canvas/VictoryPanel/Card/Home");
            Assert.True(g.StepUntil(() => g.App.Scene.Name == "HomeScene", 120));
            g.Step(5);
            var wallet = g.Store.GetInt("DiamondScore");
            Assert.True(wallet >= 53, $"after level 1 the wallet holds {wallet}");

            Drag(g, -300f);
            g.Step(20);
            Lift(g);
            Assert.True(Settle(g));
            Assert.Equal(1, Centred(g));
            g.Tap(Lock(g, 1));
            g.Step(3);
            g.Screenshot(Screenshots.Named("shop-bought.png"));
            Assert.Equal((wallet - 53).ToString(CultureInfo.InvariantCulture), g.TextOf("Canvas/Diamond/Count"));
            Assert.False(Lock(g, 1).ActiveInHierarchy);

            g.Tap("Canvas/Play");
            g.Win(2, () =>
            {
                Assert.Equal("Play/Balls/ball1", g.Object("Ball").GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
                g.Screenshot(Screenshots.Named("shop-ball-in-play.png"));
            });
            g.Tap("Canvas/VictoryPanel/Card/Home");
            Assert.True(g.StepUntil(() => g.App.Scene.Name == "HomeScene", 120));
            g.Step(2);
            Assert.DoesNotContain(g.Log.Lines, l => l.Contains(" failed: ", StringComparison.Ordinal));
        }

        using (var g = new WindowGame(profile, "HomeScene"))
        {
            g.Step(5);
            g.Screenshot(Screenshots.Named("shop-after-restart.png"));
            Assert.Equal(1, Centred(g));
            Assert.False(Lock(g, 1).ActiveInHierarchy);
            g.Tap("Canvas/Play");
            Assert.True(g.StepUntil(() => g.App.Scene.Name == "PlayScene" && PlayerScript.instance is { IsDestroyed: false }, 120));
            g.Step(2);
            Assert.Equal("Play/Balls/ball1", g.Object("Ball").GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
            Assert.DoesNotContain(g.Log.Lines, l => l.Contains(" failed: ", StringComparison.Ordinal));
        }
        foreach (var shot in new[] { "shop-mid-drag.png", "shop-after-snap.png", "shop-bought.png", "shop-ball-in-play.png", "shop-after-restart.png" })
            Screenshots.AssertLooksDrawn(Screenshots.Named(shot));
    }
}
