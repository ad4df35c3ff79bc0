using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Pebble;

namespace Quillo.Tests.core;

/// <summary>
/// The game is killed at random moments while it wins one level after another (tests/QuilloChild),
/// and after every kill the profile must hold the state before or after a whole win, never one
/// between: the wallet paid without the level moved on, or the level numbers apart.
/// </summary>
public sealed class DurabilityTests
{
    private const int Kills = 60;
    // On a machine busy with other work a run wins less before its kill: the kills go on past
    // Kills until the game has got past the last level, up to this many.
    private const int MostKills = 2 * Kills;
    private const int LongestRunMs = 300;
    private const int StartingDiamonds = 50;
    private const int StartingLevel = 20;   // close to the last level, so the runs wrap past it
    private const int DiamondsPerWin = 3;   // what the child collects each round

    private static string ChildAssembly =>
        typeof(DurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "QuilloChildPath").Value
        ?? throw new InvalidOperationException("the test build did not record where QuilloChild is");

    private readonly record struct Progress(int Wallet, int Level, int SelectLevel, int Unlocked)
    {
        public override string ToString() => $"wallet {Wallet}, \"Level\" {Level}, \"SelectLevel\" {SelectLevel}, \"TotalUnlockLevel\" {Unlocked}";
    }

    /// <summary>The profile after <paramref name="wins"/> whole wins from level 20: up to 25, then 1 to 25 again with all open.</summary>
    private static Progress AfterWins(int wins)
    {
        var level = ((StartingLevel - 1 + wins) % 25) + 1;
        var unlocked = Math.Min(StartingLevel + wins, 25);
        return new Progress(StartingDiamonds + wins * DiamondsPerWin, level, level, unlocked);
    }

    private static Progress Stored(string profile)
    {
        using var store = SqlitePreferenceStore.Open(profile, new GameLog { EchoToConsole = false });
        return new Progress(store.GetInt("DiamondScore"), store.GetInt("Level"), store.GetInt("SelectLevel"), store.GetInt("TotalUnlockLevel"));
    }

    [Fact(Timeout = 120_000)]
    public async Task A_game_killed_at_any_moment_while_it_wins_keeps_whole_wins_only()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("QUILLO_KILL_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var given)
            ? given : Environment.TickCount;
        TestContext.Current.TestOutputHelper?.WriteLine($"durability: seed {seed} (QUILLO_KILL_SEED={seed} repeats this run)");
        var random = new Random(seed);
        var cancel = TestContext.Current.CancellationToken;

        var profile = Directory.CreateTempSubdirectory("quillo-durability-").FullName;
        using (var store = SqlitePreferenceStore.Open(profile, new GameLog { EchoToConsole = false }))
        {
            store.Group(() =>
            {
                store.SetInt("isgameloadedfirst", 1);
                store.SetInt("DiamondScore", StartingDiamonds);
                foreach (var key in (string[])["Level", "SelectLevel", "TotalUnlockLevel"]) store.SetInt(key, StartingLevel);
            });
        }

        try
        {
            await KillWhileWinning(profile, random, seed, cancel);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    private static async Task KillWhileWinning(string profile, Random random, int seed, CancellationToken cancel)
    {
        var wins = 0;
        var clock = Stopwatch.StartNew();
        var kill = 0;
        while (++kill <= Kills || (wins <= 25 - StartingLevel && kill <= MostKills))
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(ChildAssembly);
            start.ArgumentList.Add(profile);
            using var child = Process.Start(start)!;
            var errors = child.StandardError.ReadToEndAsync(cancel);
            var ready = await child.StandardOutput.ReadLineAsync(cancel);
            if (ready != "playing")
            {
                child.Kill();
                Assert.Fail($"the game did not start (it said '{ready}'): {await errors}");
            }
            var output = child.StandardOutput.ReadToEndAsync(cancel);
            await Task.Delay(random.Next(LongestRunMs + 1), cancel);
            child.Kill();
            await child.WaitForExitAsync(cancel);
            await output;

            var stored = Stored(profile);
            var n = (stored.Wallet - StartingDiamonds) / DiamondsPerWin;
            if (n < wins || stored != AfterWins(n))
                Assert.Fail($"kill {kill} (seed {seed}) left a profile between wins: {stored}; after {n} whole wins it would be {AfterWins(n)}");
            wins = n;
        }

        var kills = kill - 1;
        TestContext.Current.TestOutputHelper?.WriteLine($"durability: {kills} kills, {wins} wins in {clock.Elapsed.TotalSeconds:0.0} s");
        // Not a hollow run: the game got past the last level and back to the first.
        Assert.True(wins > 25 - StartingLevel, $"only {wins} wins in {kills} runs");
    }
}
