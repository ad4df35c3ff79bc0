/*
 * Drives a real play scene to the finish line and checks what a win or a loss leaves in the store,
 * the log and the panels. PlayTowardsFinish starts a level through PlayFixture, Collected then
 * writes the attempt's counters straight into the store, and StepUntil runs frames until the ball
 * is frozen. That order matters, because starting a level sets the counters to 0. xUnit builds a
 * new instance, and so a new fixture, for each case and runs the classes of the "App" collection
 * one after another.
 */
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The ball rolls onto the finish line: the attempt's diamonds go to the wallet, the mission is
/// judged, and the level is won (victory panel a moment later, next level unlocked) or lost
/// (defeat panel at once). Either way the ball stops where it is.
/// </summary>
[Collection("App")]
public sealed class FinishLineTests : IDisposable
{
    private const string Finish = "Prefab/Blocks/Finish";
    private const string Victory = "Canvas/VictoryPanel";
    private const string Defeat = "Canvas/DefeatPanel";

    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Level <paramref name="level"/> with <paramref name="mission"/> and the finish line below the ball; the player has started.</summary>
    private void PlayTowardsFinish(int level, Action<Mission> mission, int? unlocked = null, int wallet = 50)
    {
        _f.StartOn(Layout.Level(level).Mission(mission).With(Finish, 0, -4), unlocked: unlocked, wallet: wallet);
        _f.CloseBriefing();
    }

    /// <summary>
    /// Overwrites the five counters the finish line judges, with 0 for a kind that is not named, so
    /// a case needs no pickups on the way. Call it after PlayTowardsFinish and before stepping to
    /// the finish; a level start would wipe the values.
    /// </summary>
    private void Collected(int diamonds = 0, int platforms = 0, int rings = 0, int crosses = 0, int hexagons = 0)
    {
        _f.Store.SetInt("LevelDiamond", diamonds);
        _f.Store.SetInt("LevelPlatForm", platforms);
        _f.Store.SetInt("LevelCircleBaring", rings);
        _f.Store.SetInt("LevelCrossObject", crosses);
        _f.Store.SetInt("LevelHexagon", hexagons);
    }

    /// <summary>
    /// Derives each goal's flag from its target, so a target of 0 means the mission does not ask
    /// for that kind. Goals(d: 3) sets diamond to true with 3 to collect and leaves the other four
    /// flags false.
    /// </summary>
    private static Action<Mission> Goals(int d = 0, int p = 0, int c = 0, int x = 0, int h = 0) => m =>
    {
        (m.diamondNumber, m.platFormNumber, m.circleBaringNumber, m.crossObjectNumber, m.hexagonNumber) = (d, p, c, x, h);
        (m.diamond, m.platfrom, m.circleBaring, m.crossObject, m.hexagon) = (d != 0, p != 0, c != 0, x != 0, h != 0);
    };

    /// <summary>
    /// Both arrays run diamonds, platforms, rings, crosses, hexagons: first the targets, then what
    /// was collected. The fourth row has 5 platforms that no goal asks for, and the verdict still
    /// names diamonds alone. The last row fails with 4 diamonds in hand because 1 of 2 hexagons is
    /// missing. The texts are matched to the letter, spelling included.
    /// </summary>
    public static TheoryData<int[], int[], string, bool> Verdicts => new()
    {
        { [3, 0, 0, 0, 0], [3, 0, 0, 0, 0], "Mision Complated by Diamond", true },
        { [3, 0, 0, 0, 0], [2, 0, 0, 0, 0], "Mision Failed", false },
        { [3, 2, 0, 0, 0], [3, 2, 0, 0, 0], "Mision Complated by diamond and platform", true },
        { [3, 0, 0, 0, 0], [3, 5, 0, 0, 0], "Mision Complated by Diamond", true },
        { [0, 0, 1, 0, 2], [0, 0, 1, 0, 2], "Mision Complated by BRING and HEXAGON", true },
        { [0, 0, 1, 0, 2], [4, 0, 1, 0, 1], "Mision Failed", false },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void At_the_finish_the_wallet_takes_the_diamonds_first_then_the_mission_is_judged_and_the_ball_stops(int[] targets, int[] collected, string verdict, bool won)
    {
        PlayTowardsFinish(4, Goals(targets[0], targets[1], targets[2], targets[3], targets[4]), wallet: 40);
        Collected(collected[0], collected[1], collected[2], collected[3], collected[4]);
        var walletWhenJudged = new List<int>();
        // Reads the wallet at the moment the verdict line is written, which is how the order is
        // proved: a wallet credited after the verdict would be recorded as 40 instead of, say, 43.
        _f.App.Log.LineWritten += line =>
        {
            if (line.StartsWith("Mision ", StringComparison.Ordinal)) walletWhenJudged.Add(_f.Store.GetInt("DiamondScore"));
        };

        Assert.True(_f.StepUntil(() => _f.Frozen, 5f), "the ball never stopped at the finish line");

        Assert.Equal(1, _f.Log.Count(l => l == verdict));
        // One entry also means one verdict line: a second judging would make the list longer.
        Assert.Equal([40 + collected[0]], walletWhenJudged);
        Assert.Equal(40 + collected[0], _f.Store.GetInt("DiamondScore"));
        Assert.False(_f.Player.inputEnable);
        Assert.True(_f.Ball.GetComponent<SpriteRenderer>()!.Enabled, "the ball stays visible where it stopped");
        // A loss shows its panel by the time the ball is seen frozen, while a win still has its
        // delay to run, so Victory must be closed here in both cases.
        Assert.Equal(!won, _f.Shown(Defeat));
        Assert.False(_f.Shown(Victory));

        // Held where it stopped: neither gravity nor the player's finger moves it any more.
        var stoppedAt = _f.BallPosition;
        var turned = _f.Ball.Transform.Rotation;
        // Half a second of steering and half a second without it cover both ways the ball could
        // move. Together they also outlast the 0.7 s before the victory panel, so a win's panel is
        // expected below.
        _f.Hold(+1);
        _f.Seconds(0.5f);
        _f.Release();
        _f.Seconds(0.5f);
        Assert.Equal(stoppedAt, _f.BallPosition);
        Assert.Equal(turned, _f.Ball.Transform.Rotation);
        Assert.Equal(won, _f.Shown(Victory));
        Assert.Equal(!won, _f.Shown(Defeat));
        Assert.Equal(40 + collected[0], _f.Store.GetInt("DiamondScore"));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void A_won_level_cheers_at_once_and_opens_the_victory_panel_seven_tenths_of_a_second_later()
    {
        PlayTowardsFinish(2, Goals(d: 3));
        Collected(diamonds: 3);
        Assert.True(_f.StepUntil(() => _f.Frozen, 5f));
        Assert.Contains("Audio/Winner", _f.Game.Heard());
        Assert.NotNull(_f.Game.Host.Find("WinParticle"));
        Assert.False(_f.Shown(Victory));

        var waited = _f.SecondsUntil(() => _f.Shown(Victory), 2f);

        // The wait is measured in whole frames, so the panel may show up to one frame after 0.7 s;
        // 1e-4 absorbs rounding on either side.
        Assert.InRange(waited, 0.7 - 1e-4, 0.7 + PlayFixture.FrameTime + 1e-4);
        // After this about 1.1 s have passed since the win, and the particle object must no longer
        // be found.
        _f.Seconds(0.4f);
        Assert.Null(_f.Game.Host.Find("WinParticle"));
        Assert.False(_f.Shown(Defeat));
    }

    [Fact]
    public void A_lost_level_opens_the_defeat_panel_in_the_same_moment_and_never_the_victory_panel()
    {
        PlayTowardsFinish(2, Goals(d: 3));
        Collected(diamonds: 2);
        Assert.True(_f.StepUntil(() => _f.Shown(Defeat), 5f));
        Assert.True(_f.Frozen);
        Assert.DoesNotContain("Audio/Winner", _f.Game.Heard());
        // Two seconds are well past the 0.7 s a win needs, so a victory panel that opened late
        // would be caught.
        _f.Seconds(2f);
        Assert.False(_f.Shown(Victory));
        Assert.Equal(2, _f.Store.GetInt("Level"));
        Assert.Equal(2, _f.Store.GetInt("SelectLevel"));
        Assert.Equal(2, _f.Store.GetInt("TotalUnlockLevel"));
    }

    [Theory]
    [InlineData(1, 1, 2, 2)]      // first level won: level 2 opens
    [InlineData(7, 7, 8, 8)]      // the highest unlocked level won: one more opens
    [InlineData(3, 7, 4, 7)]      // an earlier level replayed: only the level numbers move on
    [InlineData(24, 24, 25, 25)]  // the last level opens
    [InlineData(24, 25, 25, 25)]
    public void Winning_a_level_moves_on_to_the_next_and_unlocks_it_if_it_was_locked(int level, int unlocked, int next, int unlockedAfter)
    {
        PlayTowardsFinish(level, Goals(d: 2), unlocked: unlocked);
        Collected(diamonds: 2);
        Assert.True(_f.StepUntil(() => _f.Frozen, 5f));

        // Progress is read as soon as the ball freezes: it is saved with the win, not when the
        // panel opens. For level 3 with 7 unlocked, both level numbers become 4 and the unlocked
        // count stays 7.
        Assert.Equal(next, _f.Store.GetInt("Level"));
        Assert.Equal(next, _f.Store.GetInt("SelectLevel"));
        Assert.Equal(unlockedAfter, _f.Store.GetInt("TotalUnlockLevel"));
        // Waits past the 0.7 s after which a win of level 25 leaves for home, to show that these
        // levels stay in the play scene.
        _f.Seconds(1.5f);
        Assert.Equal("PlayScene", _f.App.Scene.Name);
        Assert.True(_f.Shown(Victory));
    }

    [Fact]
    public void Winning_level_25_goes_back_to_level_1_keeps_every_level_open_and_returns_home_after_the_cheer()
    {
        PlayTowardsFinish(25, Goals(d: 2), unlocked: 25);
        Collected(diamonds: 2);
        Assert.True(_f.StepUntil(() => _f.Frozen, 5f));

        // The wrap to level 1 is already stored while the play scene is still up; the unlocked
        // count does not wrap with it.
        Assert.Equal(1, _f.Store.GetInt("Level"));
        Assert.Equal(1, _f.Store.GetInt("SelectLevel"));
        Assert.Equal(25, _f.Store.GetInt("TotalUnlockLevel"));
        Assert.Equal("PlayScene", _f.App.Scene.Name);

        var waited = _f.SecondsUntil(() => _f.App.Scene.Name == "HomeScene", 3f);

        Assert.InRange(waited, 0.7 - 1e-4, 0.7 + PlayFixture.FrameTime + 1e-4);
        // The default wallet of 50 plus the 2 diamonds of this attempt.
        Assert.Equal(52, _f.Store.GetInt("DiamondScore"));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void The_wrap_after_level_25_follows_the_level_played_even_when_Level_has_drifted_from_it()
    {
        PlayTowardsFinish(25, Goals(d: 2), unlocked: 25);
        // Apart from "SelectLevel", as in a profile an older build tore while it saved a win.
        _f.Store.SetInt("Level", 30);
        Collected(diamonds: 2);
        Assert.True(_f.StepUntil(() => _f.Frozen, 5f));

        // The wrap must not count on from the 30 in Level. Both keys end at 1, which also brings
        // the drifted pair back together.
        Assert.Equal((1, 1, 25), (_f.Store.GetInt("Level"), _f.Store.GetInt("SelectLevel"), _f.Store.GetInt("TotalUnlockLevel")));
        _f.SecondsUntil(() => _f.App.Scene.Name == "HomeScene", 3f);
    }

    [Fact]
    public void Collecting_the_mission_for_real_on_the_way_down_wins_at_the_finish()
    {
        // The diamonds lie 1.5 and 3 below the start and the finish 5 below, so both are picked up
        // before the mission is judged. Here the pickups fill the counter themselves; Collected is
        // not called.
        _f.StartOn(Layout.Level(3).Mission(Goals(d: 2))
            .With("Prefab/Pickups/Diamond", 0, -1.5f)
            .With("Prefab/Pickups/Diamond", 0, -3f)
            .With(Finish, 0, -5), wallet: 10);
        _f.CloseBriefing();

        Assert.True(_f.StepUntil(() => _f.Frozen, 5f));

        Assert.Equal(2, _f.Store.GetInt("LevelDiamond"));
        Assert.Contains("Mision Complated by Diamond", _f.Log);
        Assert.Equal(12, _f.Store.GetInt("DiamondScore"));
        Assert.Equal(4, _f.Store.GetInt("SelectLevel"));
        Assert.True(_f.StepUntil(() => _f.Shown(Victory), 1f));
    }
}
