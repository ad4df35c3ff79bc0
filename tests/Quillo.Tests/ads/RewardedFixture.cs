using Pebble;
using Quillo.Tests.play;

namespace Quillo.Tests.ads;

/// <summary>The two rewarded offers, by where the player meets them.</summary>
public enum Offer
{
    /// <summary>+100 diamonds from the home screen's not-enough-diamonds panel.</summary>
    Extra,

    /// <summary>3X the won level's diamonds from the victory panel.</summary>
    Triple,
}

/// <summary>
/// The game online on the scripted ad network at 50 frames a second, for the rewarded offers: the
/// home screen with its not-enough-diamonds panel, and won levels with their victory panel. The
/// home controller of the home screen stays behind as the ad manager when a level is played.
/// </summary>
internal sealed class RewardedFixture : IDisposable
{
    public const float FrameTime = AdsFixture.FrameTime;
    public const string VideoButton = "Canvas/NotEnoughDiamondsPanel/Card/MoreDiamonds";
    public const string Reward3X = "Canvas/VictoryPanel/Card/Reward3X";
    public readonly GameFixture Game = new();

    public RewardedFixture()
    {
        AdsFixture.Prepare(Game);
        Online = true;
    }

    public App App => Game.App;
    public MemoryPreferenceStore Store => Game.Store;
    public ScriptedAdNetwork Ads => Game.Ads;
    public HomeScript Home => HomeScript.instance ?? throw new Xunit.Sdk.XunitException("no home controller");
    public int Wallet => Store.GetInt("DiamondScore");
    public string[] Log => App.Log.Lines.ToArray();

    public bool Online
    {
        get => Game.Network.Online;
        set => Game.Network.Online = value;
    }

    public string UnitOf(Offer offer) => offer == Offer.Extra ? Game.Settings.ReleaseAds.extraDiamondReward_ID : Game.Settings.ReleaseAds.get3XDiamondReward_ID;

    /// <summary>The newest video requested for <paramref name="offer"/>.</summary>
    public ScriptedAd Latest(Offer offer) => Ads.Ads.Last(a => a.AdUnitId == UnitOf(offer));

    public int RequestsOf(Offer offer) => Ads.Requests.Count(u => u == UnitOf(offer));

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void Seconds(float seconds) => Game.Host.Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>
    /// The home screen with <paramref name="wallet"/> diamonds, ball 1 brought to the middle of the
    /// shop and its lock tapped: it costs more, so the not-enough-diamonds panel is open.
    /// </summary>
    public void OpenHomeWithTooFewDiamonds(int wallet)
    {
        Store.SetInt("DiamondScore", wallet);
        Store.SetInt("isBallLockCheck0", 1);
        Game.Start("HomeScene");
        Game.Tap("Canvas/Shop/Next");
        Seconds(2f);
        Game.Tap(Home.contentSceneObj!.ChildAt(1, 0)!.GameObject);
        Assert.True(NotEnoughPanel.ActiveInHierarchy, "ball 1 did not cost more than the wallet holds");
    }

    public GameObject NotEnoughPanel => Home.notEnoughDiamondsPanel ?? throw new Xunit.Sdk.XunitException("no not-enough-diamonds panel");

    public string OfferMessage => NotEnoughPanel.Transform.ChildAt(0, 4)!.GameObject.GetComponent<Label>()!.Text;

    public string WalletLabel => GameObject.Find("Diamond")!.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text;

    public string ConnectionText => Game.TextOf("Canvas/ConnectionText");

    public Button Reward3XButton => Game.Object(Reward3X).GetComponent<Button>()!;

    /// <summary>
    /// Level <paramref name="level"/> built as <paramref name="diamonds"/> diamonds straight under the
    /// ball and the finish line below them; the briefing closed by a tap, the level won, the victory panel up.
    /// </summary>
    public void WinLevel(int diamonds, int level = 1)
    {
        Store.SetInt("Level", level);
        Store.SetInt("SelectLevel", level);
        Store.SetInt("TotalUnlockLevel", level);
        var layout = Layout.Level(level).Mission(m => (m.diamond, m.diamondNumber) = (true, diamonds));
        for (var i = 1; i <= diamonds; i++) layout.With("Prefab/Pickups/Diamond", 0, -1.6f * i);
        layout.With("Prefab/Blocks/Finish", 0, -1.6f * diamonds - 2.3f);
        App.LoadSceneNow(GameBoot.StartScene(App, "PlayScene"));
        App.FindObjectOfType<BackgroundmoverDown>()!.levelPrefab = layout.Build(App.Resources);
        Step();
        Game.Tap("Canvas/MissionPanel/Close");
        Assert.True(Game.Host.StepUntil(() => Game.Object("Canvas/VictoryPanel").ActiveInHierarchy, 1000), "the level was not won");
        Assert.Equal(diamonds, Store.GetInt("LevelDiamond"));
    }

    public void Dispose() => Game.Dispose();
}
