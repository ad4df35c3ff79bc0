using Quillo.Tools;

// Generates the game's art and sound into an assets folder (default: the repository's assets/).
//   dotnet run --project tools/Quillo.Tools -- [all|audio|demo] [assets folder]
var what = args.Length > 0 ? args[0] : "all";
var assets = args.Length > 1 ? args[1] : FindAssets();

switch (what)
{
    case "all":
        SoundEffects.WriteAll(assets);
        DemoArt.WriteAll(assets);
        break;
    case "audio":
        SoundEffects.WriteAll(assets);
        break;
    case "demo":
        DemoArt.WriteAll(assets);
        break;
    default:
        Console.Error.WriteLine($"unknown target '{what}': use all, audio or demo");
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
