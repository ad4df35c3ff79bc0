using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// Winning the last level is celebrated: confetti, a banner and a fanfare from the finish line on,
/// carried over the home screen the game returns to on time, and gone a few seconds later.
/// </summary>
[Collection("App")]
public sealed class FinaleTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void WinLevel(int level)
    {
        _f.StartOn(Layout.Level(level).Mission(m => (m.diamond, m.diamondNumber) = (true, 2)).With("Prefab/Blocks/Finish", 0, -4), unlocked: level);
        _f.CloseBriefing();
        _f.Store.SetInt("LevelDiamond", 2);
        Assert.True(_f.StepUntil(() => _f.Frozen, 5f), "the ball never reached the finish");
    }

    [Fact]
    public void The_last_level_won_is_celebrated_at_the_finish_and_over_the_home_screen()
    {
        WinLevel(25);

        var finale = _f.App.FindByPath("Finale") ?? throw new Xunit.Sdk.XunitException("no celebration at the finish");
        Assert.Equal(_f.App.Overlay, finale.Scene);
        Assert.Contains("Audio/finale", _f.Game.Heard());
        Assert.True(finale.Transform.FindChild("Confetti")!.ChildCount > 50, "hardly any confetti");

        // The game goes home exactly when it always did; the celebration goes on over the home screen.
        var waited = _f.SecondsUntil(() => _f.App.Scene.Name == "HomeScene", 3f);
        Assert.InRange(waited, 0.7 - 1e-4, 0.7 + PlayFixture.FrameTime + 1e-4);
        _f.Step();
        Assert.True(finale.Exists() && finale.ActiveInHierarchy, "the celebration ended with the play scene");
        var centre = new Vector2(_f.App.Screen.Width / 2f, _f.App.Screen.Height / 2f);
        var hit = UiSystem.Of(_f.App).Raycast(centre);
        Assert.True(hit is null || !hit.Transform.IsChildOf(finale.Transform), "the celebration takes the home screen's taps");

        _f.Seconds(4f);
        Assert.False(finale.Exists(), "the celebration never ends");
        Assert.Equal("HomeScene", _f.App.Scene.Name);
        Assert.Empty(_f.Failures);
    }

    public static TheoryData<string> WaysOut => new() { "Retry", "Home" };

    /// <summary>
    /// The last level's celebration is copied while the level loads, turned off. An attempt that ends
    /// without the win must neither show nor hear it, and must not leave its copy in the overlay.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void The_last_level_lost_and_left_leaves_no_celebration_behind(string button)
    {
        _f.StartOn(Layout.Level(25).With("Prefab/Obstacles/Spikes", 0, -1.6f), unlocked: 25);
        _f.CloseBriefing();
        Assert.True(_f.StepUntil(() => _f.Shown("Canvas/DefeatPanel"), 25f), "the attempt never ended");
        Assert.DoesNotContain("Audio/finale", _f.Game.Heard());

        // Offline, both buttons leave at once: retry plays the level again, home goes home.
        _f.Tap($"Canvas/DefeatPanel/Card/{button}");
        _f.Step(3);

        var copies = _f.App.Overlay.Roots.Where(r => r.Name == "Finale").ToList();
        if (button == "Retry")
        {
            // The attempt played again has its own copy, still off.
            Assert.Equal("PlayScene", _f.App.Scene.Name);
            Assert.False(Assert.Single(copies).ActiveSelf, "the celebration shows before the win");
        }
        else
        {
            Assert.Equal("HomeScene", _f.App.Scene.Name);
            Assert.Empty(copies);
        }
        Assert.DoesNotContain("Audio/finale", _f.Game.Heard());
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void Any_other_level_won_has_no_celebration()
    {
        WinLevel(24);
        _f.Seconds(1f);

        Assert.Null(_f.App.FindByPath("Finale"));
        Assert.DoesNotContain("Audio/finale", _f.Game.Heard());
    }
}
