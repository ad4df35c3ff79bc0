using Quillo.Tools;

// Generates the game's art and sound into an assets folder (default: the repository's assets/).
//   dotnet run --project tools/Quillo.Tools -- [all|audio|play|missions|ui|music] [assets folder]
var what = args.Length > 0 ? args[0] : "all";
var assets = args.Length > 1 ? args[1] : FindAssets();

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
    Console.Error.WriteLine($"unknown target '{what}': use all, {string.Join(", ", targets.Keys)}");
    return 2;
}
Console.WriteLine($"wrote {what} into {Path.GetFullPath(assets)}");
return 0;

static string FindAssets()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Quillo.slnx"))) return Path.Combine(dir.FullName, "assets");
    return "assets";
}
