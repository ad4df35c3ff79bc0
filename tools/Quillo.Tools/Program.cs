using Quillo.Tools;

// Generates the game's art and sound into an assets folder (default: the repository's assets/), or
// draws the level overview into a docs folder (default: the repository's docs/).
//   dotnet run --project tools/Quillo.Tools -- [all|audio|play|missions|ui|music] [assets folder]
//   dotnet run --project tools/Quillo.Tools -- levels [docs folder] [assets folder]
// or serves a version record on this machine for the game's update prompts:
//   dotnet run --project tools/Quillo.Tools -- version-server [record.json] [--port N] [--latency S]
//       [--fail-rate P] [--drop-rate P] [--slow-body S]
var what = args.Length > 0 ? args[0] : "all";

if (what == "version-server") return await VersionServerCommand.RunAsync(args[1..], FindRoot());

if (what == "levels") return Levels(args.Length > 1 ? args[1] : Path.Combine(FindRoot(), "docs"), args.Length > 2 ? args[2] : Path.Combine(FindRoot(), "assets"));

var assets = args.Length > 1 ? args[1] : Path.Combine(FindRoot(), "assets");
var targets = new Dictionary<string, Action<string>>
{
    ["audio"] = SoundEffects.WriteAll,
    ["play"] = PlayArt.WriteAll,
    ["missions"] = MissionArt.WriteAll,
    ["ui"] = UiArt.WriteAll,
    ["music"] = Music.WriteAll,
};

if (what == "all")
    foreach (var write in targets.Values) write(assets);
else if (targets.TryGetValue(what, out var write))
    write(assets);
else
{
    Console.Error.WriteLine($"unknown target '{what}': use all, {string.Join(", ", targets.Keys)}, levels or version-server");
    return 2;
}
Console.WriteLine($"wrote {what} into {Path.GetFullPath(assets)}");
return 0;

// A level, scene or sprite that cannot be loaded exits with 3, the game's own code for a bad file.
static int Levels(string docs, string assets)
{
    try
    {
        var written = LevelSheet.Write(assets, docs);
        Console.WriteLine($"wrote {written.Count - 1} level pictures and the sheet into {Path.GetFullPath(docs)}");
        return 0;
    }
    catch (Exception e) when (e is Pebble.SceneFileException or InvalidDataException)
    {
        Console.Error.WriteLine(e.Message);
        return 3;
    }
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Quillo.slnx"))) return dir.FullName;
    return ".";
}
