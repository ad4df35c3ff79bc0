using System.Globalization;
using Pebble;
using Quillo.Tests.levels;
using Quillo.Tests.play;

namespace Quillo.Tests.home;

/// <summary>A new player's first ball, from the first look at the shop to a level played with it after a restart.</summary>
[Collection("App")]
public sealed class ShopStoryTests
{
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Plays the level the start control opens, by its route, and goes home from the victory panel.</summary>
    private static void WinAndGoHome(HomeFixture f, int level, int ball)
    {
        Assert.True(f.Host.StepUntil(() => f.App.Scene.Name == "PlayScene" && PlayerScript.instance is { IsDestroyed: false }, 300), $"level {level} did not open");
        f.Step();
        Assert.Equal($"Play/Balls/ball{ball}", f.Object("Ball").GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
        f.Tap("Canvas/MissionPanel/Close");
        var play = new PlayFixture(f.Game);
        LevelRoutes.Play(play, level);
        play.Release();
        play.Seconds(1f);
        Assert.True(f.Shown("Canvas/VictoryPanel"), $"level {level} was not won");
        f.Tap("Canvas/VictoryPanel/Card/Home");
        Assert.True(f.Host.StepUntil(() => f.App.Scene.Name == "HomeScene" && HomeScript.instance is { IsDestroyed: false }, 300), "the home screen did not open");
        f.Step();
    }

    [Fact]
    public void A_new_player_scrolls_the_shop_buys_a_ball_with_the_diamonds_of_level_1_plays_level_2_with_it_and_still_has_it_after_a_restart()
    {
        KeyValuePair<string, object>[] profile;
        using (var f = new HomeFixture())
        {
            // Levels are played at the window's 60 frames a second, as their routes were written.
            f.Host.FrameTime = 1f / 60f;
            f.Open();
            Assert.Equal("50", f.Wallet);

            // A look at the shop: a drag to the next ball, whose price is more than a new wallet holds.
            f.PressAndDrag(-300f, from: 200f);
            f.Step(30);
            f.Lift();
            Assert.True(f.Settle());
            Assert.Equal(1, f.Centred);
            var price = int.Parse(f.Lock(1).Transform.ChildAt(1, 1)!.GameObject.GetComponent<Label>()!.Text, CultureInfo.InvariantCulture);
            Assert.True(price > 50, $"ball 1 costs {price}: a new player could buy it before playing");
            f.Game.Tap(f.Lock(1));
            Assert.True(f.Shown("Canvas/NotEnoughDiamondsPanel"));
            f.Tap("Canvas/NotEnoughDiamondsPanel/Card/Close");
            // And with the arrows, there and back.
            f.Tap("Canvas/Shop/Next");
            Assert.True(f.Settle());
            Assert.Equal(2, f.Centred);
            f.Tap("Canvas/Shop/Previous");
            Assert.True(f.Settle());
            f.Tap("Canvas/Shop/Previous");
            Assert.True(f.Settle());
            Assert.Equal(0, f.Centred);
            Assert.Equal((0, 0), (f.Store.GetInt("currentSelectedBall"), f.Store.GetInt("isBallLockCheck1")));

            // Level 1 with the first ball.
            f.Tap("Canvas/Play");
            WinAndGoHome(f, 1, ball: 0);
            var wallet = f.Store.GetInt("DiamondScore");
            Assert.True(wallet >= price, $"after level 1 the wallet holds {wallet}, short of ball 1's {price}");
            Assert.Equal(Text(wallet), f.Wallet);

            // Ball 1 bought.
            f.DragToBall(1);
            var from = f.App.Log.Lines.Count;
            f.Game.Tap(f.Lock(1));
            Assert.Contains("ifff" + Text(price), f.LogSince(from));
            Assert.Equal(Text(wallet - price), f.Wallet);
            Assert.False(f.Lock(1).ActiveInHierarchy);
            Assert.Equal((1, 1, wallet - price), (f.Store.GetInt("currentSelectedBall"), f.Store.GetInt("isBallLockCheck1"), f.Store.GetInt("DiamondScore")));

            // Level 2 with it.
            f.Tap("Canvas/Play");
            WinAndGoHome(f, 2, ball: 1);
            Assert.Empty(f.Failures);
            profile = f.Store.Snapshot().ToArray();
        }

        // The game closed and opened again on the same profile.
        using var again = new HomeFixture(store: s =>
        {
            foreach (var (key, value) in profile)
            {
                if (value is int i) s.SetInt(key, i);
                else s.SetString(key, (string)value);
            }
            return s;
        });
        again.Host.FrameTime = 1f / 60f;
        again.Open();
        again.Step(30);
        Assert.Equal(1, again.Centred);
        Assert.Equal(2f, again.ScaleOf(1), 3);
        Assert.False(again.Lock(1).ActiveInHierarchy, "ball 1 is still owned");
        Assert.True(again.Lock(2).ActiveInHierarchy);
        again.Tap("Canvas/Play");
        Assert.True(again.Host.StepUntil(() => again.App.Scene.Name == "PlayScene" && PlayerScript.instance is { IsDestroyed: false }, 300));
        again.Step();
        Assert.Equal("Play/Balls/ball1", again.Object("Ball").GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
        Assert.Equal(3, again.Store.GetInt("Level"));
        Assert.Empty(again.Failures);
    }
}
