using System.Numerics;
using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// A win and a loss are events: the result panel names the level just played, the victory panel
/// shows the diamonds it won, the defeat panel says what ended the attempt, and either panel comes in
/// with a short animation.
/// </summary>
[Collection("App")]
public sealed class ResultPanelTests : IDisposable
{
    private const string Victory = "Canvas/VictoryPanel";
    private const string Defeat = "Canvas/DefeatPanel";

    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static Action<Mission> ThreeDiamonds => m => (m.diamond, m.diamondNumber) = (true, 3);

    [Fact]
    public void The_victory_panel_names_the_level_won_and_shows_its_diamonds_also_after_a_3x_reward()
    {
        _f.StartOn(Layout.Level(7).Mission(ThreeDiamonds).With("Prefab/Blocks/Finish", 0, -4));
        _f.CloseBriefing();
        _f.Store.SetInt("LevelDiamond", 4);

        Assert.True(_f.StepUntil(() => _f.Shown(Victory), 5f));

        Assert.Equal(8, _f.Store.GetInt("SelectLevel"));
        Assert.Equal("LEVEL 7", _f.Game.TextOf("Canvas/VictoryPanel/Card/Ribbon/Caption"));
        Assert.Equal("+4", _f.Game.TextOf("Canvas/VictoryPanel/Card/Diamonds/Count"));
        // The 3X reward doubles the level's diamonds while the panel is up.
        _f.Store.SetInt("LevelDiamond", 8);
        _f.Step();
        Assert.Equal("+8", _f.Game.TextOf("Canvas/VictoryPanel/Card/Diamonds/Count"));
    }

    public enum Loss { Spikes, Camera, FinishTooEarly }

    public static TheoryData<Loss, string> Losses => new()
    {
        { Loss.Spikes, "The spikes burst the ball. Steer clear of anything spiky!" },
        { Loss.Camera, "The ball stopped rolling and the spikes above caught up with it. Keep it moving!" },
        { Loss.FinishTooEarly, "You reached the finish line with 1/3 diamonds. Meet the mission first!" },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void The_defeat_panel_says_what_ended_the_attempt(Loss loss, string message)
    {
        var layout = Layout.Level(5).Mission(ThreeDiamonds);
        layout = loss switch
        {
            Loss.Spikes => layout.With("Prefab/Obstacles/Spikes", 0, -1.6f),
            Loss.Camera => layout.With("Prefab/Blocks/Platform6", 0, -3),
            _ => layout.With("Prefab/Pickups/Diamond", 0, -1.6f).With("Prefab/Blocks/Finish", 0, -4),
        };
        _f.StartOn(layout);
        _f.CloseBriefing();
        if (loss == Loss.Camera)
        {
            // One touch starts the attempt; then the ball lies still on its ledge.
            _f.Seconds(1f);
            _f.Hold(-1);
            _f.Step(2);
            _f.Release();
        }

        Assert.True(_f.StepUntil(() => _f.Shown(Defeat), 25f), "the attempt never ended");

        Assert.Equal("LEVEL 5", _f.Game.TextOf("Canvas/DefeatPanel/Card/Ribbon/Caption"));
        Assert.Equal(message, _f.Game.TextOf("Canvas/DefeatPanel/Card/Message"));
        Assert.Empty(_f.Failures);
    }

    [Theory]
    [InlineData(Victory)]
    [InlineData(Defeat)]
    public void A_result_panel_comes_in_with_its_backdrop_fading_in_and_its_card_growing_into_place(string panel)
    {
        _f.StartOn(Layout.Level(2).Mission(ThreeDiamonds));
        _f.CloseBriefing();
        var card = _f.Game.Object(panel + "/Card");
        var backdrop = _f.Game.Object(panel).GetComponent<Image>()!;
        var at = card.GetComponent<RectTransform>()!.AnchoredPosition;
        var dim = backdrop.Color.A;

        _f.Game.Object(panel).SetActive(true);
        Assert.True(card.Transform.LocalScale.X < 0.9f, "the card starts at its full size");
        Assert.Equal(0f, backdrop.Color.A);
        var sizes = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _f.Step();
            sizes.Add(card.Transform.LocalScale.X);
            // It grows in place: a button under a finger stays under it.
            Assert.Equal(at, card.GetComponent<RectTransform>()!.AnchoredPosition);
        }

        Assert.Contains(sizes, s => s > 1f);   // it overshoots its size a little before it settles
        Assert.True(sizes.Take(5).Zip(sizes.Skip(1)).All(p => p.Second >= p.First), "the card does not grow steadily at first");
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        Assert.Equal(dim, backdrop.Color.A);
        Assert.True(_f.Game.Object(panel).GetComponent<PanelIntro>()!.Done);
    }

    [Fact]
    public void A_button_tapped_while_its_panel_comes_in_is_pressed_all_the_same()
    {
        _f.StartOn(Layout.Level(2).Mission(ThreeDiamonds));
        _f.CloseBriefing();
        _f.Game.Object(Defeat).SetActive(true);
        _f.Step();

        // Offline, retry plays the level again at once.
        _f.Tap("Canvas/DefeatPanel/Card/Retry");
        _f.Step(2);

        Assert.Equal(2, _f.Log.Count(l => l == "level---2"));
        Assert.False(_f.Shown(Defeat));
    }
}
