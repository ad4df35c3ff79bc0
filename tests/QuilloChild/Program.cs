// Usage: QuilloChild <profile folder>
// Boots the game headless on the profile's store and wins one level after another, as fast as the
// game allows, until it is killed. Each round starts the play scene on the stored level, whose layout
// here is a short drop onto a finish line with a mission of one diamond; the round's diamond is
// counted as collected, and the ball falls onto the line and wins. Prints "playing" once the game
// has booted, then "won <level>" after each win.
using System.Globalization;
using Pebble;
using Quillo;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: QuilloChild <profile folder>");
    return 2;
}

const int DiamondsPerWin = 3;
var log = new GameLog { EchoToConsole = false };
log.LineWritten += line => Console.Error.WriteLine("log " + line);
var store = SqlitePreferenceStore.Open(args[0], log);
if (store is not SqlitePreferenceStore)
{
    Console.Error.WriteLine("the store did not open on disk");
    return 3;
}

var app = GameBoot.Create(new BootConfig { Preferences = store, Log = log });
var host = new HeadlessHost(app) { FrameTime = 1f / 50f };
var play = GameBoot.StartScene(app, "PlayScene");
var levels = ShortDrops(app.Resources);
Console.Out.WriteLine("playing");
Console.Out.Flush();

while (true)
{
    // The rate prompt would hold the clock; it has been seen in this profile.
    store.SetInt(ResourceManager.IS_RATE_SHOW, 1);
    app.LoadSceneNow(play);
    app.FindObjectOfType<BackgroundmoverDown>()!.levelPrefab = levels;
    host.Step();
    var level = store.GetInt(ResourceManager.SelectLevel);
    BackgroundmoverDown.instance!.closebtnOfMissionPanel();
    store.SetInt(ResourceManager.LevelDiamond, DiamondsPerWin);
    var ball = PlayerScript.instance!.GetComponent<Rigidbody2D>()!;
    if (!host.StepUntil(() => ball.Constraints == RigidbodyConstraints2D.FreezeAll, 500))
    {
        Console.Error.WriteLine($"level {level.ToString(CultureInfo.InvariantCulture)} was never won");
        return 4;
    }
    Console.Out.WriteLine("won " + level.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}

// A level holder like the shipped one, every level a two-unit drop onto the finish line.
static GameObject ShortDrops(ResourceStore resources)
{
    var finish = resources.Load<GameObject>("Prefab/Blocks/Finish") ?? throw new InvalidOperationException("no finish line template");
    var holder = new GameObject("Levels");
    for (var n = 0; n <= LevelNumbers.LastLevel; n++)
    {
        var level = new GameObject("Level" + n.ToString(CultureInfo.InvariantCulture));
        var mission = level.AddComponent<Mission>();
        (mission.diamond, mission.diamondNumber) = (true, 1);
        var line = ObjectCloner.Clone(finish);
        line.Transform.SetParent(level.Transform, keepWorldPosition: false);
        line.Transform.LocalPosition = new System.Numerics.Vector3(0f, -2f, 0f);
        level.Transform.SetParent(holder.Transform, keepWorldPosition: false);
    }
    return holder;
}
