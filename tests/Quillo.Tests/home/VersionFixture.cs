using System.Globalization;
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
    public readonly ScriptedDatabase Database = new() { Mode = ScriptedDatabase.Answer.Now };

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

    public void OpenHome() => Game.Start("HomeScene");

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public GameObject Panel => Home.appUpdatepanel ?? throw new Xunit.Sdk.XunitException("no update panel");
    public bool PanelShown => Panel.ActiveSelf;
    public bool HardContentShown => Panel.Transform.ChildAt(0, 1)!.GameObject.ActiveSelf;
    public bool SoftContentShown => Panel.Transform.ChildAt(0, 2)!.GameObject.ActiveSelf;
    public string Message => Panel.Transform.ChildAt(0, 3)!.GameObject.GetComponent<Label>()!.Text;

    public void Dispose() => Game.Dispose();
}
