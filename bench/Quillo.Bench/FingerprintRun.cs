using System.Globalization;

namespace Quillo.Bench;

/// <summary>
/// Plays levels on their routes and prints, for each, the frames until the ball left play, whether
/// it won, and the <see cref="Fingerprint"/> folded in every few frames. Saved and compared, it shows
/// whether a change to the engine left the simulation bit for bit the same on the same level files.
/// </summary>
internal static class FingerprintRun
{
    public static int Run(string[] args)
    {
        var levels = Enumerable.Range(1, 25).ToList();
        string? assets = null, routes = null, save = null, against = null;
        var every = 5;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets": assets = args[++i]; break;
                case "--routes": routes = args[++i]; break;
                case "--every": every = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--save": save = args[++i]; break;
                case "--against": against = args[++i]; break;
                default: levels = ParseLevels(args[i]); break;
            }
        }

        var lines = new List<string>();
        foreach (var level in levels)
        {
            var holds = LevelRoute.Read(level, routes);
            using var game = RouteGame.Start(level, assets);
            var print = new Fingerprint();
            var frame = 0;
            var frames = game.Play(holds, () =>
            {
                if (++frame % every == 0) print.Fold(game.App);
            });
            // The second after the finish: the result panel opens, the bursts play out.
            game.Host.TouchUp();
            for (var i = 0; i < 60; i++)
            {
                game.Host.Step();
                if (++frame % every == 0) print.Fold(game.App);
            }
            print.Fold(game.App);
            var line = string.Create(CultureInfo.InvariantCulture, $"level {level:00}: {frames} frames, {(game.Won ? "won" : "not won")}, {print.Objects} body samples, hash {print.Value:x16}");
            Console.WriteLine(line);
            lines.Add(line);
        }
        if (save is not null) File.WriteAllLines(save, lines);
        if (against is null) return 0;

        var expected = File.ReadAllLines(against).Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToDictionary(l => l[..8]);
        var differ = 0;
        foreach (var line in lines)
        {
            if (!expected.TryGetValue(line[..8], out var old)) { Console.WriteLine($"{line[..8]}: not in {against}"); differ++; }
            else if (old != line) { Console.WriteLine($"{line[..8]} differs: was \"{old[10..]}\""); differ++; }
        }
        Console.WriteLine(differ == 0 ? $"all {lines.Count} levels match {against}" : $"{differ} of {lines.Count} levels differ from {against}");
        return differ == 0 ? 0 : 1;
    }

    /// <summary>"25", "1-5" or "1,3,10-12".</summary>
    public static List<int> ParseLevels(string text)
    {
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = part.IndexOf('-');
            if (dash < 0) { levels.Add(int.Parse(part, CultureInfo.InvariantCulture)); continue; }
            var from = int.Parse(part[..dash], CultureInfo.InvariantCulture);
            var to = int.Parse(part[(dash + 1)..], CultureInfo.InvariantCulture);
            for (var l = from; l <= to; l++) levels.Add(l);
        }
        return levels;
    }
}
