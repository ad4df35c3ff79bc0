using Pebble;

namespace Quillo.Tests.play;

/// <summary>
/// The diamonds picked up in an attempt reach the wallet once, however the attempt ends: caught by
/// the camera, or at the finish line, won or lost. Leaving with the back key keeps nothing.
/// </summary>
[Collection("App")]
public sealed class WalletTests : IDisposable
{
    private const int Wallet = 40;
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Two diamonds under the ball, then <paramref name="below"/> (a finish line or a platform to rest on); the player has started.</summary>
    private void TwoDiamondsThen(string below, int diamondGoal)
    {
        _f.StartOn(Layout.Level(2).Mission(m => (m.diamond, m.diamondNumber) = (true, diamondGoal))
            .With("Prefab/Pickups/Diamond", 0, -1.6f)
            .With("Prefab/Pickups/Diamond", 0, -3.2f)
            .With(below, 0, -5.5f), wallet: Wallet);
        _f.CloseBriefing();
        Assert.True(_f.StepUntil(() => _f.Store.GetInt("LevelDiamond") == 2, 3f), "the ball missed the diamonds");
    }

    [Theory]
    [InlineData("caught by the camera", "Prefab/Blocks/Platform6", 2, "Canvas/DefeatPanel")]
    [InlineData("finish line, mission met", "Prefab/Blocks/Finish", 2, "Canvas/VictoryPanel")]
    [InlineData("finish line, mission missed", "Prefab/Blocks/Finish", 3, "Canvas/DefeatPanel")]
    public void The_attempts_diamonds_go_to_the_wallet_once_however_it_ends(string ending, string below, int diamondGoal, string panel)
    {
        TwoDiamondsThen(below, diamondGoal);
        Assert.Equal(Wallet, _f.Store.GetInt("DiamondScore"));
        _f.Hold(-1);   // a tap, so a ball that comes to rest lets the camera creep
        _f.Step();
        _f.Release();

        Assert.True(_f.StepUntil(() => _f.Shown(panel), 20f), $"the attempt never ended: {ending}");

        Assert.Equal(Wallet + 2, _f.Store.GetInt("DiamondScore"));
        _f.Seconds(2f);
        Assert.Equal(Wallet + 2, _f.Store.GetInt("DiamondScore"));
        Assert.Empty(_f.Failures);
    }

    [Fact]
    public void The_back_key_during_the_briefing_goes_home_and_keeps_the_wallet_as_it_was()
    {
        _f.StartOn(Layout.Level(2).Mission(m => (m.diamond, m.diamondNumber) = (true, 2)), wallet: Wallet);
        Assert.True(_f.Shown("Canvas/MissionPanel"));

        _f.Host.PressKey(Key.Escape);

        Assert.Equal("HomeScene", _f.App.Scene.Name);
        Assert.Equal(Wallet, _f.Store.GetInt("DiamondScore"));
    }

    [Fact]
    public void The_back_key_mid_level_goes_home_without_banking_the_diamonds_picked_up()
    {
        TwoDiamondsThen("Prefab/Blocks/Finish", 2);

        _f.Host.PressKey(Key.Escape);

        Assert.Equal("HomeScene", _f.App.Scene.Name);
        _f.Seconds(1f);
        Assert.Equal(Wallet, _f.Store.GetInt("DiamondScore"));
        Assert.Equal(2, _f.Store.GetInt("LevelDiamond"));
        Assert.Equal(2, _f.Store.GetInt("SelectLevel"));
    }
}
