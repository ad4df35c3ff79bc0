using System.Globalization;
using System.Numerics;
using Pebble;
using Quillo.Testing;

namespace Quillo.Tests.home;

/// <summary>
/// The home screen reading its version record from a scripted database, at 50 fixed steps a
/// second: give the application a version, put a record in the database, step, and look at the
/// update panel and the log.
/// </summary>
internal sealed class VersionFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly GameFixture Game;
    public readonly ScriptedDatabase Database = new();

    public VersionFixture(string version = "1.2", string platform = "android")
    {
        Game = new GameFixture(configure: c => c with
        {
            Version = version,
            Database = _ => Database,
            Settings = [new("running_platform", platform)],
        });
        Game.Host.FrameTime = FrameTime;
        Game.Store.SetInt("isgameloadedfirst", 1);
        Game.Store.SetInt("SplashScreen", 1);
        Game.Store.SetInt("TotalUnlockLevel", 1);
    }

    public App App => Game.App;
    public HomeScript Home => HomeScript.instance ?? throw new Xunit.Sdk.XunitException("no home controller");
    public string[] Log => App.Log.Lines.ToArray();

    /// <summary>The record as JSON ("null": none at all).</summary>
    public void Record(string json) => Database.SetJson($$"""{"VersionManagement": {{json}}}""");

    /// <summary>A record of the four versions (null leaves an entry out) and every message, named after its entry.</summary>
    public static string RecordOf(object? androidMin, object? androidCurrent, object? iosMin = null, object? iosCurrent = null)
    {
        static string Entry(string name, object? v) => v switch
        {
            null => "",
            string s => $"\"{name}\": \"{s}\", ",
            float f => $"\"{name}\": {f.ToString(CultureInfo.InvariantCulture)}, ",
            double d => $"\"{name}\": {d.ToString(CultureInfo.InvariantCulture)}, ",
            _ => $"\"{name}\": {Convert.ToString(v, CultureInfo.InvariantCulture)}, ",
        };
        return $$"""
            {"Android": { {{Entry("MinVersion", androidMin)}}{{Entry("CurrentVersion", androidCurrent)}}"HardMessage": "Android hard", "SoftMessage": "Android soft" },
             "iOS": { {{Entry("MinVersion", iosMin)}}{{Entry("CurrentVersion", iosCurrent)}}"HardMessage": "iOS hard", "SoftMessage": "iOS soft" } }
            """;
    }

    public void OpenHome()
    {
        Game.Start("HomeScene");
        StandIn(Game);
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public GameObject Panel => Home.appUpdatepanel ?? throw new Xunit.Sdk.XunitException("no update panel");
    public bool PanelShown => Panel.ActiveSelf;
    public bool HardContentShown => Panel.Transform.ChildAt(0, 1)!.GameObject.ActiveSelf;
    public bool SoftContentShown => Panel.Transform.ChildAt(0, 2)!.GameObject.ActiveSelf;
    public string Message => Panel.Transform.ChildAt(0, 3)!.GameObject.GetComponent<Label>()!.Text;

    /// <summary>Until the home screen has its own: an update panel laid out as it will be, hidden, with both contents up and a placeholder message.</summary>
    public static void StandIn(GameFixture game)
    {
        var app = game.App;
        var home = HomeScript.instance!;
        if (home.appUpdatepanel is null)
        {
            var panel = new GameObject("AppUpdatePanel");
            panel.AddComponent<RectTransform>().SetAnchors(Vector2.Zero, Vector2.One);
            var card = new GameObject("Card");
            card.AddComponent<RectTransform>();
            card.Transform.SetParent(panel.Transform, keepWorldPosition: false);
            foreach (var name in new[] { "Title", "HardContent", "SoftContent", "Message" })
            {
                var child = new GameObject(name);
                child.AddComponent<RectTransform>();
                if (name == "Message") child.AddComponent<Label>().Text = "(message)";
                child.Transform.SetParent(card.Transform, keepWorldPosition: false);
            }
            var placed = app.Instantiate(panel, game.Object("Canvas").Transform);
            placed.SetActive(false);
            home.appUpdatepanel = placed;
        }
        if (app.FindObjectOfType<VersionCheckEveryStep>() is null) game.Object("HomeScript").AddComponent<VersionCheckEveryStep>();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Until the home controller's fixed step reads the record itself: the same call, every fixed step.</summary>
internal sealed class VersionCheckEveryStep : Component
{
    protected override void OnFixedUpdate() => GetComponent<HomeScript>()?.CheckAppVersion();
}
