using Pebble;

namespace Quillo.Tests.home;

/// <summary>
/// The ball shop on the home screen, under the player's finger: what the first run shows, which ball
/// a drag, a fling, the arrows and the dots bring to the middle, what centring a ball stores, and what
/// a tap on a centred ball's lock buys.
/// </summary>
[Collection("App")]
public sealed class ShopTests : IDisposable
{
    private readonly HomeFixture _f = new();

    public void Dispose() => _f.Dispose();

    private string[] ShopLines(int from) => _f.LogSince(from).Where(l => l.StartsWith("ifff", StringComparison.Ordinal) || l.StartsWith("Ball ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_new_player_sees_ball_0_owned_and_enlarged_in_the_middle_every_other_ball_locked_and_fading_with_its_distance()
    {
        _f.Open();
        // However long the home screen stays open, the first ball stays where it is: nothing pulls
        // the list back against the carousel at the first ball.
        _f.Seconds(2f);

        Assert.Equal("50", _f.Wallet);
        Assert.Equal(HomeFixture.Balls, _f.Object("Canvas/Shop/Strip/Content").Transform.ChildCount);
        Assert.Equal(0, _f.Centred);
        Assert.Equal(2f, _f.ScaleOf(0), 3);
        Assert.Equal(1f, _f.ScaleOf(1), 3);
        Assert.False(_f.Lock(0).ActiveSelf, "ball 0 is owned");
        for (var k = 1; k < HomeFixture.Balls; k++) Assert.True(_f.Lock(k).ActiveInHierarchy, $"ball {k} shows its lock");
        float Alpha(int k) => _f.Ball(k).GetComponent<Image>()!.Color.A;
        Assert.True(Alpha(0) > Alpha(1) && Alpha(1) > Alpha(2), $"alphas {Alpha(0)}, {Alpha(1)}, {Alpha(2)}");
        Assert.Equal(1f, Alpha(0), 3);
        // The dots show ball 0; the carousel has chosen nothing yet, so nothing was stored.
        Assert.True(_f.Object("Canvas/Shop/Dots/Dot0").GetComponent<Toggle>()!.IsOn);
        Assert.False(_f.Object("Canvas/Shop/Dots/Dot1").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(0, _f.Store.GetInt("targetBall"));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void A_returning_player_finds_the_ball_in_play_in_the_middle_even_the_last_one()
    {
        _f.Returning();
        _f.Store.SetInt("isBallLockCheck11", 1);
        _f.Store.SetInt("currentSelectedBall", 11);
        _f.Open();
        _f.Seconds(2f);

        Assert.Equal(11, _f.Centred);
        Assert.Equal(2f, _f.ScaleOf(11), 3);
        Assert.True(_f.Object("Canvas/Shop/Dots/Dot11").GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void A_profile_whose_ball_in_play_is_not_in_the_shop_opens_the_shop_on_ball_0_and_the_shop_still_works()
    {
        _f.Returning();
        _f.Store.SetInt("currentSelectedBall", 20);
        var from = _f.App.Log.Lines.Count;
        _f.Open();
        _f.Seconds(1f);

        Assert.Contains("The ball in play (20) is not in the shop: the shop opens on ball 0", _f.LogSince(from));
        Assert.Equal(0, _f.Centred);
        Assert.Empty(_f.Failures);
        _f.Tap("Canvas/Shop/Next");
        Assert.True(_f.Settle());
        Assert.Equal(1, _f.Centred);
    }

    [Fact]
    public void Dragging_the_balls_grows_the_one_coming_in_and_shrinks_the_one_leaving_and_a_careful_release_settles_on_the_nearest()
    {
        _f.Returning();
        _f.Open();

        // Half-way between ball 0 and ball 1, held there.
        _f.PressAndDrag(-150f, from: 200f);
        _f.Step(20);
        Assert.Equal(-150f, _f.OffsetOf(0), 0);
        Assert.Equal(1.5f, _f.ScaleOf(0), 1);
        Assert.Equal(1.5f, _f.ScaleOf(1), 1);
        // While the finger is down nothing is chosen.
        Assert.Equal(0, _f.Store.GetInt("targetBall"));

        // A little further and at rest: ball 1 is nearest, so it is the one.
        _f.PressAndDrag(-40f, from: 0f);
        _f.Step(30);
        _f.Lift();
        Assert.True(_f.Settle());
        Assert.Equal(1, _f.Centred);
        Assert.Equal(2f, _f.ScaleOf(1), 3);
        Assert.Equal(1, _f.Store.GetInt("targetBall"));
        // Ball 1 is locked: targeted, not played with.
        Assert.Equal(0, _f.Store.GetInt("currentSelectedBall"));
    }

    [Fact]
    public void A_fling_coasts_past_the_ball_under_the_finger_only_ever_forwards_and_comes_to_rest_on_a_ball()
    {
        _f.Returning();
        _f.Open();

        // A quick flick leftwards: 360 pixels in six frames.
        _f.PressAndDrag(-360f, frames: 6, from: 300f);
        var released = _f.OffsetOf(0);
        _f.Host.TouchUp();
        var positions = new List<float> { released };
        var chosenAt = -1;
        for (var frame = 1; frame <= 300; frame++)
        {
            _f.Step();
            positions.Add(_f.OffsetOf(0));
            if (chosenAt < 0 && _f.Store.GetInt("targetBall") != 0) chosenAt = frame;
            if (chosenAt > 0 && MathF.Abs(_f.OffsetOf(_f.Shop.TargetPanel)) < 0.5f) break;
        }

        // Still moving fast, the carousel lets it coast before it chooses.
        Assert.True(chosenAt > 3, $"the target was chosen {chosenAt} frames after the release");
        for (var i = 1; i < positions.Count; i++) Assert.True(positions[i] <= positions[i - 1] + 0.01f, $"frame {i}: back from {positions[i - 1]} to {positions[i]}");
        var landed = _f.Centred;
        Assert.NotNull(landed);
        // The finger let go with ball 1 nearest the middle (360 of 300 units): the coast carried it further.
        Assert.True(landed >= 2, $"landed on ball {landed}");
        Assert.True(_f.Settle());
        Assert.Equal(landed, _f.Shop.CurrentPanel);
    }

    [Fact]
    public void Flung_past_either_end_the_shop_comes_back_to_the_end_ball_and_rests_there()
    {
        _f.Returning();
        _f.Open();

        _f.PressAndDrag(360f, frames: 6, from: -300f);
        _f.Lift();
        Assert.True(_f.Settle());
        _f.Seconds(1f);
        Assert.Equal(0, _f.Centred);

        _f.Tap("Canvas/Shop/Dots/Dot11");
        Assert.True(_f.Settle());
        _f.PressAndDrag(-360f, frames: 6, from: 300f);
        _f.Lift();
        Assert.True(_f.Settle());
        _f.Seconds(1f);
        Assert.Equal(11, _f.Centred);
        Assert.Empty(_f.Failures);
    }

    public static TheoryData<string[], int> Navigation => new()
    {
        // taps, the ball in the middle after them
        { ["Next"], 1 },
        { ["Next", "Next", "Next"], 3 },
        { ["Next", "Previous"], 0 },
        // At the first ball the previous arrow stays there; at the last the next arrow does.
        { ["Previous"], 0 },
        { ["Dots/Dot11", "Next"], 11 },
        { ["Dots/Dot6"], 6 },
        { ["Dots/Dot6", "Previous", "Previous"], 4 },
    };

    [Theory]
    [MemberData(nameof(Navigation))]
    public void The_arrows_and_the_dots_bring_a_ball_to_the_middle(string[] taps, int centred)
    {
        _f.Returning();
        _f.Open();

        foreach (var tap in taps)
        {
            _f.Tap("Canvas/Shop/" + tap);
            Assert.True(_f.Settle(), $"no rest after {tap}");
        }

        Assert.Equal(centred, _f.Centred);
        Assert.Equal(centred, _f.Store.GetInt("targetBall"));
        for (var k = 0; k < HomeFixture.Balls; k++)
        {
            Assert.Equal(k == centred, _f.Object($"Canvas/Shop/Dots/Dot{k}").GetComponent<Toggle>()!.IsOn);
            // Only the middle ball's lock is a live buy button.
            Assert.Equal(k == centred, _f.Lock(k).GetComponent<Button>()!.Interactable);
        }
    }

    [Fact]
    public void Centring_an_owned_ball_by_dragging_plays_with_it_and_the_play_scene_shows_it()
    {
        _f.Returning(select: 1);
        _f.Store.SetInt("isBallLockCheck2", 1);
        _f.Open();

        _f.DragToBall(2);

        Assert.Equal((2, 2), (_f.Store.GetInt("targetBall"), _f.Store.GetInt("currentSelectedBall")));
        Assert.False(_f.Lock(2).ActiveSelf);
        _f.Tap("Canvas/Play");
        Assert.True(_f.Host.StepUntil(() => _f.App.Scene.Name == "PlayScene" && PlayerScript.instance is { IsDestroyed: false }, 200));
        _f.Step();
        Assert.Equal("Play/Balls/ball2", _f.Object("Ball").GetComponent<SpriteRenderer>()!.Sprite!.ResourcePath);
        Assert.Equal(2, PlayerScript.instance!.currentBallIndex);
    }

    public sealed record Purchase(string Case, int Wallet, int Ball, int LockKey, string? PriceText,
        string[] Logged, int WalletAfter, int LockKeyAfter, int PlayedAfter, bool PanelShown, bool LockShownAfter);

    public static TheoryData<Purchase> Purchases => new()
    {
        new Purchase("enough", 120, 2, 0, null, ["ifff100"], 20, 1, 2, false, false),
        new Purchase("exactly enough", 100, 2, 0, null, ["ifff100"], 0, 1, 2, false, false),
        new Purchase("short", 50, 2, 0, null, ["ifffelsssssee100"], 50, 0, 0, true, true),
        // A lock key holding neither 0 nor 1: the lock shows as the template has it, and the tap acts on what shows.
        new Purchase("lock key 2, enough", 500, 3, 2, null, ["ifff150"], 350, 1, 3, false, false),
        new Purchase("lock key 2, short", 50, 3, 2, null, ["ifffelsssssee150"], 50, 2, 0, true, true),
        new Purchase("price not a number", 500, 2, 0, "lots", ["Ball 2's price label does not hold a whole number of diamonds: nothing bought"], 500, 0, 0, false, true),
        new Purchase("price empty", 500, 2, 0, "", ["Ball 2's price label does not hold a whole number of diamonds: nothing bought"], 500, 0, 0, false, true),
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_tap_on_the_centred_balls_lock_buys_it_when_the_wallet_holds_its_price(Purchase p)
    {
        _f.Returning(wallet: p.Wallet);
        _f.Store.SetInt("isBallLockCheck" + p.Ball, p.LockKey);
        _f.Open();
        if (p.PriceText is { } text) _f.Lock(p.Ball).Transform.ChildAt(1, 1)!.GameObject.GetComponent<Label>()!.Text = text;
        _f.DragToBall(p.Ball);
        // Centring a locked ball (or one neither locked nor owned) targets it and plays with nothing new.
        Assert.Equal((p.Ball, 0), (_f.Store.GetInt("targetBall"), _f.Store.GetInt("currentSelectedBall")));
        var from = _f.App.Log.Lines.Count;
        var clicks = _f.Clicks;

        _f.Game.Tap(_f.Lock(p.Ball));

        Assert.Equal(p.Logged, ShopLines(from));
        Assert.Equal(clicks + 1, _f.Clicks);
        Assert.Equal(p.WalletAfter, _f.Store.GetInt("DiamondScore"));
        Assert.Equal(p.WalletAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Wallet);
        Assert.Equal(p.LockKeyAfter, _f.Store.GetInt("isBallLockCheck" + p.Ball));
        Assert.Equal(p.PlayedAfter, _f.Store.GetInt("currentSelectedBall"));
        Assert.Equal(p.PanelShown, _f.Shown("Canvas/NotEnoughDiamondsPanel"));
        Assert.Equal(p.LockShownAfter, _f.Lock(p.Ball).ActiveInHierarchy);
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void A_tap_on_an_owned_centred_ball_buys_nothing_and_a_call_from_elsewhere_only_clicks()
    {
        _f.Returning(wallet: 500);
        _f.Store.SetInt("isBallLockCheck2", 1);
        _f.Open();
        _f.DragToBall(2);
        var stored = _f.Store.Snapshot();
        var from = _f.App.Log.Lines.Count;
        var clicks = _f.Clicks;

        // No lock over it: the finger lands on the ball, which is no button.
        _f.Game.Tap(_f.Ball(2));
        Assert.Equal(clicks, _f.Clicks);
        _f.Home.unlockSelectedBall();

        Assert.Equal(clicks + 1, _f.Clicks);
        Assert.Empty(ShopLines(from));
        Assert.Equal(stored, _f.Store.Snapshot());
        Assert.False(_f.Shown("Canvas/NotEnoughDiamondsPanel"));
    }

    [Fact]
    public void A_ball_centred_again_and_again_still_runs_one_purchase_per_tap()
    {
        _f.Returning(wallet: 50);
        _f.Open();
        foreach (var arrow in new[] { "Next", "Next", "Previous", "Next" })
        {
            _f.Tap("Canvas/Shop/" + arrow);
            Assert.True(_f.Settle());
        }
        Assert.Equal(2, _f.Centred);
        var from = _f.App.Log.Lines.Count;
        var clicks = _f.Clicks;

        _f.Game.Tap(_f.Lock(2));

        Assert.Equal(["ifffelsssssee100"], ShopLines(from));
        Assert.Equal(clicks + 1, _f.Clicks);
    }

    [Fact]
    public void A_press_on_the_lock_that_moves_drags_the_shop_and_buys_nothing()
    {
        _f.Returning(wallet: 500);
        _f.Open();
        _f.Tap("Canvas/Shop/Next");
        Assert.True(_f.Settle());
        var from = _f.App.Log.Lines.Count;

        // Ball 1's lock is under the middle of the shop.
        _f.PressAndDrag(-300f, frames: 10);
        _f.Step(30);
        _f.Lift();
        Assert.True(_f.Settle());

        Assert.Equal(2, _f.Centred);
        Assert.Empty(ShopLines(from));
        Assert.Equal(500, _f.Store.GetInt("DiamondScore"));
        Assert.Equal(0, _f.Store.GetInt("isBallLockCheck1"));
    }

    [Fact]
    public void On_a_machine_set_to_another_language_buying_a_ball_with_a_two_digit_index_stores_its_plain_key()
    {
        using var culture = new CultureScope("fa-IR");
        _f.Returning(wallet: 2000);
        _f.Open();
        _f.Tap("Canvas/Shop/Dots/Dot10");
        Assert.True(_f.Settle());

        _f.Game.Tap(_f.Lock(10));

        Assert.Equal(1, _f.Store.GetInt("isBallLockCheck10"));
        Assert.Equal(10, _f.Store.GetInt("currentSelectedBall"));
        Assert.Equal(750, _f.Store.GetInt("DiamondScore"));
        Assert.Equal("750", _f.Wallet);
        Assert.DoesNotContain(_f.Store.Snapshot(), kv => kv.Key.StartsWith("isBallLockCheck", StringComparison.Ordinal) && !kv.Key["isBallLockCheck".Length..].All(char.IsAsciiDigit));
    }
}
