using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The mission HUD answers to play: a goal's count pulses when it drops, and a goal that reaches 0
/// shows a tick and chimes.
/// </summary>
[Collection("App")]
public sealed class HudFeedbackTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Label Counter => _f.LabelAt("Canvas/MisionSideObject/Slot0/DiamondText");
    private GameObject Tick => _f.Game.Object("Canvas/MisionSideObject/Slot0/Tick");

    /// <summary>A two-diamond mission; both diamonds lie under the falling ball, one after the other.</summary>
    private void TwoDiamondsBelow(string sfx = "ON")
    {
        _f.StartOn(Layout.Level(1).Mission(m => (m.diamond, m.diamondNumber) = (true, 2)));
        _f.Store.SetString("SFX", sfx);
        _f.CloseBriefing();
        _f.Place("Prefab/Pickups/Diamond", 0f, -1.6f);
        _f.Place("Prefab/Pickups/Diamond", 0f, -5f);
    }

    [Fact]
    public void A_count_that_drops_pulses_once_and_settles_back()
    {
        TwoDiamondsBelow();
        var size = Counter.FontSize;

        _f.SecondsUntil(() => Counter.Text == "1");
        var biggest = 0f;
        for (var i = 0; i < 20; i++)
        {
            _f.Step();
            biggest = MathF.Max(biggest, Counter.FontSize);
        }

        Assert.True(biggest > size * 1.25f, $"the count grew to {biggest} from {size}");
        Assert.Equal(size, Counter.FontSize);
        Assert.False(Tick.ActiveSelf, "the goal is not met yet");
    }

    [Theory]
    [InlineData("ON", 1)]
    [InlineData("OFF", 0)]
    public void A_goal_that_reaches_0_shows_its_tick_and_chimes_when_sounds_are_on(string sfx, int chimes)
    {
        TwoDiamondsBelow(sfx);

        _f.SecondsUntil(() => Counter.Text == "0");
        _f.Seconds(0.5f);

        Assert.True(Tick.ActiveSelf);
        Assert.Equal(64f, Tick.GetComponent<RectTransform>()!.SizeDelta.X, 1e-3f);
        Assert.Equal(chimes, _f.Game.Heard().Count(c => c == "Audio/goal_done"));
        // The second slot is not part of a one-goal mission: it stays hidden, tick and all.
        Assert.False(_f.Shown("Canvas/MisionSideObject/Slot1"));
    }
}
