using Pebble;

namespace Quillo.Tests.ads;

/// <summary>
/// The game on the scripted ad network at 50 frames a second, with a profile on level 1 that has
/// seen the rate prompt: open the home screen, go to the play scene, look at what was requested and shown.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly GameFixture Game = new();

    public AdsFixture() => Prepare(Game);

    /// <summary>Ads-test frames for <paramref name="game"/>, on a profile past the splash on level 1 that has seen the rate prompt.</summary>
    public static void Prepare(GameFixture game)
    {
        game.Host.FrameTime = FrameTime;
        game.Store.SetInt("isgameloadedfirst", 1);
        game.Store.SetInt("SplashScreen", 1);
        game.Store.SetInt("Level", 1);
        game.Store.SetInt("SelectLevel", 1);
        game.Store.SetInt("TotalUnlockLevel", 1);
        game.Store.SetInt("isRateUSShow", 1);
        game.Store.SetString("SFX", "ON");
    }

    public App App => Game.App;
    public ScriptedAdNetwork Ads => Game.Ads;
    public AdIdentifiers Release => Game.Settings.ReleaseAds;
    public HomeScript Home => HomeScript.instance ?? throw new Xunit.Sdk.XunitException("no home controller");

    public bool Online
    {
        get => Game.Network.Online;
        set => Game.Network.Online = value;
    }

    public void OpenHome() => Game.Start("HomeScene");

    /// <summary>The home screen, then the play scene on the stored level, the home controller left behind as in the game.</summary>
    public void OpenPlay()
    {
        OpenHome();
        App.LoadSceneNow(GameBoot.StartScene(App, "PlayScene"));
        Game.Host.Step();
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public bool Shown(string path) => Game.Object(path).ActiveInHierarchy;

    /// <summary>The unit identifiers requested from the <paramref name="from"/>th request on.</summary>
    public string[] RequestsSince(int from) => Ads.Requests.Skip(from).ToArray();

    /// <summary>What the home screen requests online as it starts: the seven placements, then both rewarded offers.</summary>
    public string[] HomePreloads => [.. AllSeven, Release.extraDiamondReward_ID, Release.get3XDiamondReward_ID];

    public string[] AllSeven => [Release.settingCloseInterstitial_Id, Release.missionPanelCloseInterstitial_Id, Release.missionSelectInterstitial_Id,
        Release.notEnoghPanelCloseInterstitial_Id, Release.retryButtonInterstitial_Id, Release.homebuttonInterstitial_Id, Release.nextMissionInterstitial_Id];

    public void Dispose() => Game.Dispose();
}
