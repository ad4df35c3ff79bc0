/*
 * Runs the built game as a child process and checks what a player or a calling script can observe:
 * the exit code, standard output and error, and the files left in the profile folder. GameProcess
 * supplies a profile folder, starts the game and, where assets must be broken, makes a copy of it
 * to edit. Runs that share a profile pass state to each other through that folder. The exit codes
 * asserted are 0 for a finished run, 2 for a bad option, scene or setting, 3 for a bad script or
 * template, and 4 for a missing display.
 */
namespace Quillo.Tests.launcher;

public sealed class LauncherTests
{
    [Fact]
    public void Seeded_preferences_are_stored_typed_kept_across_runs_and_dumped_as_json_lines()
    {
        var profile = GameProcess.NewProfile();
        // A profile past its first run, so the home screen writes no defaults over the seeded values.
        var first = GameProcess.Run("--headless", "--frames", "5", "--data-dir", profile, "--pref", "isgameloadedfirst=1", "--pref", "SelectLevel=3", "--pref", "SFX=ON");
        Assert.Equal(0, first.ExitCode);

        // This run seeds Level alone, so SFX and SelectLevel can reach its dump only from the
        // store that the first run wrote.
        var second = GameProcess.Run("--headless", "--frames", "5", "--data-dir", profile, "--pref", "Level=-2", "--dump-prefs");
        Assert.Equal(0, second.ExitCode);
        var dump = second.OutputLines.Where(l => l.StartsWith('{')).ToArray();
        // The expected order is by character code: "SFX" comes before "SelectLevel" because 'F'
        // sorts before 'e', and the lower-case "isgameloadedfirst" comes last.
        Assert.Equal([
            """{"key":"Level","type":"int","value":-2}""",
            """{"key":"SFX","type":"string","value":"ON"}""",
            """{"key":"SelectLevel","type":"int","value":3}""",
            // Written by the splash screen at the first start.
            """{"key":"SplashScreen","type":"int","value":1}""",
            """{"key":"isgameloadedfirst","type":"int","value":1}""",
        ], dump);
        Assert.True(File.Exists(Path.Combine(profile, "quillo.log")));
    }

    [Fact]
    public void The_home_screen_records_its_screen_in_the_profiles_analytics_and_keeps_one_registration_token()
    {
        var profile = GameProcess.NewProfile();
        for (var run = 0; run < 2; run++)
            Assert.Equal(0, GameProcess.Run("--headless", "--scene", "HomeScene", "--frames", "5", "--data-dir", profile).ExitCode);
        // Read after two runs and compared again after the third, so a token renewed at each start
        // would be caught.
        var token = File.ReadAllText(Path.Combine(profile, "messaging", "token"));

        var third = GameProcess.Run("--headless", "--scene", "HomeScene", "--frames", "5", "--data-dir", profile);

        var screens = File.ReadAllLines(Path.Combine(profile, "analytics", "screens.jsonl"));
        // One line per run: the file is appended to across starts, not rewritten.
        Assert.Equal(3, screens.Length);
        Assert.All(screens, l => Assert.Contains("\"screen\":\"HomeScreen\",\"class\":\"TrackClass\"", l));
        Assert.Contains("Analytics: screen HomeScreen (TrackClass)", third.OutputLines);
        Assert.Equal(token, File.ReadAllText(Path.Combine(profile, "messaging", "token")));
    }

    [Fact]
    public void The_environment_variable_points_at_the_profile_when_no_option_does()
    {
        var profile = GameProcess.NewProfile();
        // No --data-dir is passed here; prefs.db turning up in the profile shows that the variable
        // was followed.
        var r = GameProcess.Run(["--headless", "--frames", "2", "--pref", "DiamondScore=7"], env => env["QUILLO_DATA_DIR"] = profile);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(Path.Combine(profile, "prefs.db")));
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and the start of the expected line. Just the
    /// start is compared, so a row can stop before text that comes from the system or from settings
    /// checks. /dev/zero never ends, so its row also shows that reading a script stops at the
    /// 1048576-byte limit.
    /// </summary>
    public static TheoryData<string[], int, string> Failures => new()
    {
        { ["--frames", "x"], 2, "quillo: --frames needs a positive whole number, not 'x'" },
        { ["--headless", "--scene", "Nowhere"], 2, "quillo: there is no scene named 'Nowhere' (the build has SplashScene, HomeScene, PlayScene)" },
        { ["--headless", "--script", "/nonexistent/quillo.script"], 3, "quillo: /nonexistent/quillo.script: the script cannot be read (Could not find" },
        { ["--headless", "--script", "/dev/zero"], 3, "quillo: /dev/zero: a script is at most 1048576 bytes; this file is larger" },
        { ["--headless", "--script", ""], 2, "quillo: --script needs a value, not ''" },
        { ["--headless", "--data-dir", "", "--frames", "1"], 2, "quillo: --data-dir needs a value, not ''" },
        { ["--headless", "--frames", "1\n2"], 2, "quillo: --frames needs a positive whole number, not '1\\n2'" },
        { ["--headless", "--scene", "Play\u001b[31mScene"], 2, "quillo: there is no scene named 'Play\\u001B[31mScene'" },
        { ["--headless", "--setting", "house_ads_latency=1"], 2, "quillo: --setting: " },
        { ["--headless", "--setting", "house_ads_fail_rate=often"], 2, "quillo: --setting: " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_options_and_files_exit_non_zero_with_one_line_on_standard_error(string[] args, int code, string reasonStart)
    {
        // The valid --data-dir comes last, so the row with an empty one also shows that a later
        // good value does not excuse an earlier bad one.
        var r = GameProcess.Run([.. args, "--data-dir", GameProcess.NewProfile()]);
        Assert.Equal(code, r.ExitCode);
        // Exactly one non-empty line may appear, which a stack trace or an unescaped line break in
        // a quoted value would violate.
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(reasonStart, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("20 wiggle", "unknown action 'wiggle'")]
    [InlineData("56 key-down 15", "'key-down' needs one key name (Escape, Left, Right, Up, Down, A, D, W, S, Space, Enter, F11, LeftAlt, RightAlt)")]
    public void A_bad_script_line_is_reported_with_its_file_and_line(string line, string reason)
    {
        var script = Path.Combine(GameProcess.NewProfile(), "bad.script");
        File.WriteAllLines(script, ["10 touch-down 1 2", line]);
        var r = GameProcess.Run("--headless", "--script", script, "--data-dir", GameProcess.NewProfile());
        Assert.Equal(3, r.ExitCode);
        Assert.Equal($"quillo: {script}:2: {reason}", r.Error.Trim());
    }

    /// <summary>
    /// HomeScene runs for five frames, yet a fault in either template must already stop the start,
    /// before the game would need it in play.
    /// </summary>
    [Theory]
    [InlineData("Prefab/Ads/HouseInterstitial.template")]
    [InlineData("Prefab/Obstacles/ball.template")]
    public void A_broken_template_the_game_loads_late_stops_the_start_with_its_file_and_line(string template)
    {
        var game = GameProcess.CopyOfTheGame(assets =>
        {
            var file = Path.Combine(assets, template);
            // Appending a bad line keeps the rest of the template intact. The edit is made in a
            // copy, so other tests still see good assets.
            File.WriteAllLines(file, [.. File.ReadAllLines(file), "    colour: red"]);
        });
        try
        {
            var r = GameProcess.RunGame(game, ["--headless", "--frames", "5", "--scene", "HomeScene", "--data-dir", GameProcess.NewProfile()]);

            Assert.Equal(3, r.ExitCode);
            var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The line number is matched as any digits because it depends on the template's
            // length.
            Assert.Matches($"^quillo: {System.Text.RegularExpressions.Regex.Escape(template)}:[0-9]+: ", line);
        }
        finally
        {
            // Recursive deletion removes the "runtimes" symbolic link itself and leaves the native
            // libraries it points to in place.
            Directory.Delete(Path.GetDirectoryName(game)!, recursive: true);
        }
    }

    /// <summary>
    /// A null template means the game as built. The reasons are regular expressions, hence the
    /// escaped brackets and dots.
    /// </summary>
    public static TheoryData<string?, string, int, string> WindowStartFailures => new()
    {
        { null, "Nowhere", 2, "^quillo: there is no scene named 'Nowhere' \\(the build has SplashScene, HomeScene, PlayScene\\)$" },
        { "Prefab/Ads/HouseInterstitial.template", "HomeScene", 3, "^quillo: Prefab/Ads/HouseInterstitial\\.template:[0-9]+: " },
    };

    [Theory]
    [MemberData(nameof(WindowStartFailures))]
    public void In_a_window_a_game_that_cannot_be_built_closes_the_window_and_exits_with_its_reason(string? brokenTemplate, string scene, int code, string reason)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Assert.Skip("needs a display (run under xvfb-run)");
        // The game is built while the window opens, so these failures come after the window is up.
        var game = brokenTemplate is null ? GameProcess.GameDll : GameProcess.CopyOfTheGame(assets =>
        {
            var file = Path.Combine(assets, brokenTemplate);
            File.WriteAllLines(file, [.. File.ReadAllLines(file), "    colour: red"]);
        });
        try
        {
            var r = GameProcess.RunGame(game, ["--scene", scene, "--frames", "1", "--data-dir", GameProcess.NewProfile()]);

            Assert.Equal(code, r.ExitCode);
            // Without a sound card the audio layer complains on standard error first; the reason is the last line.
            Assert.Matches(reason, r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        }
        finally
        {
            // Without a broken template the path is the test output's own Quillo.dll, so deleting
            // its folder would remove the build under test.
            if (brokenTemplate is not null) Directory.Delete(Path.GetDirectoryName(game)!, recursive: true);
        }
    }

    [Fact]
    public void A_window_start_keeps_what_it_compiled_for_the_next_start_and_a_damaged_list_is_only_replaced()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Assert.Skip("needs a display (run under xvfb-run)");
        var profile = GameProcess.NewProfile();
        var list = Path.Combine(profile, StartupJitProfile.FileName);

        Assert.Equal(0, GameProcess.Run("--scene", "HomeScene", "--frames", "1", "--data-dir", profile).ExitCode);
        Assert.True(new FileInfo(list).Length > 0, "the first start left no list of what it compiled");

        // A fixed seed makes the damage the same in every run, so a failure can be repeated.
        var damaged = new byte[4096];
        new Random(7).NextBytes(damaged);
        File.WriteAllBytes(list, damaged);
        var second = GameProcess.Run("--scene", "HomeScene", "--frames", "3", "--data-dir", profile);

        Assert.Equal(0, second.ExitCode);
        // Exit code 0 alone would also fit a game that ignored the damaged list; the changed bytes
        // show that a new one was written.
        Assert.NotEqual(damaged, File.ReadAllBytes(list));
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_with_a_reason_instead_of_a_crash()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the display variables are a Linux matter");
        var r = GameProcess.Run(["--data-dir", GameProcess.NewProfile()], env =>
        {
            // Both variables go, because either one could still lead the game to a display.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(4, r.ExitCode);
        Assert.StartsWith("quillo: there is no display to open the window on", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_corrupted_store_is_moved_aside_with_one_log_line_and_the_game_starts_afresh()
    {
        var profile = GameProcess.NewProfile();
        var store = Path.Combine(profile, "prefs.db");
        var garbage = new byte[4096];
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(store, garbage);

        var r = GameProcess.Run("--headless", "--frames", "3", "--data-dir", profile, "--pref", "isgameloadedfirst=1", "--pref", "Level=2", "--dump-prefs");

        Assert.Equal(0, r.ExitCode);
        // SQLite may leave -shm and -wal companions whose names match the same pattern; they are
        // filtered out so that the moved store is counted once.
        var moved = Assert.Single(Directory.GetFiles(profile, "prefs.db.corrupt-*"), f => !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-wal", StringComparison.Ordinal));
        // The moved file must hold the original bytes, so the player's data is set aside rather
        // than altered.
        Assert.Equal(garbage, File.ReadAllBytes(moved));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(profile, "quillo.log")), l => l.Contains("could not be read", StringComparison.Ordinal));
        Assert.Contains(store, line, StringComparison.Ordinal);
        Assert.Contains(moved, line, StringComparison.Ordinal);
        // The seeded value in the dump shows that a fresh store took over within the same run.
        Assert.Contains("""{"key":"Level","type":"int","value":2}""", r.OutputLines);
    }

    [Fact]
    public void Each_run_logs_its_seed_taken_from_the_clock_unless_seed_gives_one()
    {
        // Every call uses a new profile, so nothing stored can link the seeds of two runs.
        static string Seed(params string[] extra)
        {
            var r = GameProcess.Run(["--headless", "--frames", "2", "--data-dir", GameProcess.NewProfile(), .. extra]);
            Assert.Equal(0, r.ExitCode);
            return Assert.Single(r.OutputLines, l => l.StartsWith("Random seed ", StringComparison.Ordinal));
        }

        Assert.NotEqual(Seed(), Seed());
        // A given seed is logged as it stands, negative values included.
        Assert.Equal("Random seed -42", Seed("--seed", "-42"));
    }
}
