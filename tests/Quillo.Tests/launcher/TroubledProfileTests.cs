/*
 * Starts the game on a profile it can read but not write, once on a full disk and once with the
 * database locked by another connection. Both tests begin with SeedProfile and then run the game
 * headless with a changed DiamondScore. They expect exit code 0, one explanation that progress
 * cannot be saved, and a dump that marks the new value as unsaved. Neither run may set the profile
 * aside as corrupt.
 */
using Microsoft.Data.Sqlite;
using Pebble;
using TestSupport;

namespace Quillo.Tests.launcher;

/// <summary>
/// A player's profile on a disk that will not take it, or held by another program: the game keeps
/// the file as it is, says why progress cannot be saved, and plays on with what it could read.
/// </summary>
public sealed class TroubledProfileTests
{
    /// <summary>A profile well into the game: level 3 of 3 unlocked, 120 diamonds.</summary>
    private static string SeedProfile()
    {
        var profile = GameProcess.NewProfile();
        // The store is closed as the method returns, so the caller can read, copy or lock the file
        // without this connection in the way.
        using var store = SqlitePreferenceStore.Open(profile, new GameLog { EchoToConsole = false });
        store.Group(() =>
        {
            foreach (var key in (string[])["isgameloadedfirst", "SplashScreen"]) store.SetInt(key, 1);
            foreach (var key in (string[])["Level", "SelectLevel", "TotalUnlockLevel"]) store.SetInt(key, 3);
            store.SetInt("DiamondScore", 120);
        });
        return profile;
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void On_a_full_disk_the_game_keeps_the_profile_drops_its_log_file_and_plays_on_with_the_progress_it_read()
    {
        var seed = SeedProfile();
        // Taken before the run, to compare byte for byte with the file found in the "after"
        // folder.
        var good = File.ReadAllBytes(Path.Combine(seed, "prefs.db"));
        var disk = GameProcess.NewProfile();
        var after = GameProcess.NewProfile();
        var r = FullDisk.Run(seed, disk, after, ["dotnet", GameProcess.GameDll, "--headless", "--frames", "30", "--scene", "HomeScene",
            "--data-dir", disk, "--pref", "DiamondScore=125", "--dump-prefs"]);

        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith($"log: the log file {disk}/quillo.log cannot be written (No space left on device", Assert.Single(Lines(r.Error)));
        var output = Lines(r.Output);
        Assert.Single(output, l => l.StartsWith($"Progress cannot be saved to {disk}/prefs.db: the disk reports an error", StringComparison.Ordinal));
        Assert.Contains("""{"key":"Level","type":"int","value":3}""", output);
        // The stored score is 120 and --pref asks for 125. The game plays on with 125 but adds
        // "saved":false, while Level, read from the file, carries no such mark.
        Assert.Contains("""{"key":"DiamondScore","type":"int","value":125,"saved":false}""", output);
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(after, "prefs.db")));
        Assert.Empty(Directory.GetFiles(after, "*corrupt*"));
    }

    [Fact]
    public void A_profile_another_program_holds_neither_freezes_the_game_nor_passes_unsaved_values_for_saved_ones()
    {
        var profile = SeedProfile();
        // With pooling off, disposing the connection really closes the file instead of keeping its
        // handle for reuse.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(profile, "prefs.db"), Pooling = false }.ToString());
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once without changing any data. The
            // transaction stays open until the connection is disposed at the end of the test, so
            // the game can read level 3 but cannot write for its whole run.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        var r = GameProcess.Run("--headless", "--frames", "30", "--scene", "HomeScene", "--data-dir", profile, "--pref", "DiamondScore=125", "--dump-prefs");

        Assert.Equal(0, r.ExitCode);
        Assert.Single(r.OutputLines, l => l.StartsWith($"Progress cannot be saved to {profile}/prefs.db: another program holds the file", StringComparison.Ordinal));
        Assert.Contains("""{"key":"Level","type":"int","value":3}""", r.OutputLines);
        Assert.Contains("""{"key":"DiamondScore","type":"int","value":125,"saved":false}""", r.OutputLines);
        Assert.Empty(Directory.GetFiles(profile, "*corrupt*"));
    }
}
