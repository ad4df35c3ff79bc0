/*
 * Pins down how GameOptions.Parse turns a command line into typed options, without starting the
 * game. One test reads a long valid line, one covers the three states of the network switch, and
 * one lists bad lines with the exact message each must give. The messages are compared whole, so
 * rewording one in the parser means changing its case here.
 */
namespace Quillo.Tests.launcher;

public sealed class GameOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = GameOptions.Parse([
            "--data-dir", "/tmp/p", "--headless", "--frames", "120", "--frame-time", "0.02", "--scene", "PlayScene",
            "--pref", "SelectLevel=3", "--pref", "SFX=ON", "--pref", "Big=2147483648", "--pref", "Neg=-5", "--pref", "Empty=",
            "--dump-prefs", "--script", "s.txt", "--size", "1081x1920", "--offline",
            "--setting", "house_ads_fail_rate=0", "--setting", "network=a=b", "--seed", "20261223",
        ]);
        // Parsed on its own because --window is refused together with --headless, which the long
        // command line above contains.
        Assert.Equal((1280, 720), GameOptions.Parse(["--window", "1280x720"]).Window);
        Assert.Null(o.Window);
        Assert.Equal("/tmp/p", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.FrameTime);
        Assert.Equal("PlayScene", o.Scene);
        // Values that fit a 32-bit integer become ints, so 3 and -5 are numbers. 2147483648 is one
        // above int.MaxValue and stays a string, as does the empty text after "Empty=". The order
        // is that of the command line.
        Assert.Equal<object>([3, "ON", "2147483648", -5, ""], o.Prefs.Select(p => p.Value).ToArray());
        Assert.True(o.DumpPrefs);
        Assert.Equal("s.txt", o.Script);
        Assert.Equal((1081, 1920), (o.Width, o.Height));
        Assert.False(o.Network);
        // The split is at the first equals sign, so "network=a=b" gives the key "network" and the
        // value "a=b".
        Assert.Equal([new("house_ads_fail_rate", "0"), new("network", "a=b")], o.Settings);
        Assert.Equal(20261223, o.Seed);
        Assert.Null(GameOptions.Parse([]).Seed);
    }

    /// <summary>
    /// Null means that neither switch was given and leaves the choice to the settings. Repeating
    /// the same switch is accepted; mixing the two is an error, tested below.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--online" }, true)]
    [InlineData(new[] { "--offline", "--offline" }, false)]
    public void The_network_follows_the_settings_unless_online_or_offline_is_given(string[] args, bool? network)
    {
        Assert.Equal(network, GameOptions.Parse(args).Network);
    }

    /// <summary>
    /// A following option is not swallowed as a value, so "--scene --headless" reports a missing
    /// value, while an empty or blank value is quoted back. Control characters and the U+2028 line
    /// separator are escaped in the message, which keeps it on one line: a real line feed in "1\n2"
    /// comes back as a backslash and an n. For --window, 80x600 fails on its width, since 80 is
    /// below 90.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'")]
    [InlineData(new[] { "--frames", "1e3" }, "--frames needs a positive whole number, not '1e3'")]
    [InlineData(new[] { "--frame-time", "0,02" }, "--frame-time needs a positive number of seconds, not '0,02'")]
    [InlineData(new[] { "--frame-time", "NaN" }, "--frame-time needs a positive number of seconds, not 'NaN'")]
    [InlineData(new[] { "--pref", "=3" }, "--pref needs KEY=VALUE, not '=3'")]
    [InlineData(new[] { "--pref", "Level" }, "--pref needs KEY=VALUE, not 'Level'")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--size", "1080" }, "--size needs WIDTHxHEIGHT in pixels, not '1080'")]
    [InlineData(new[] { "--screenshot", "a.png", "--headless" }, "--screenshot needs the window; drop --headless")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast' (see --help)")]
    [InlineData(new[] { "--online", "--offline" }, "--online and --offline cannot both be given")]
    [InlineData(new[] { "--setting", "=1" }, "--setting needs KEY=VALUE, not '=1'")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not ''")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a value, not '  '")]
    [InlineData(new[] { "--script", "" }, "--script needs a value, not ''")]
    [InlineData(new[] { "--scene", "\t" }, "--scene needs a value, not '\\t'")]
    [InlineData(new[] { "--frames", "1\n2" }, "--frames needs a positive whole number, not '1\\n2'")]
    [InlineData(new[] { "--size", "1080x\u001b[2J1920" }, "--size needs WIDTHxHEIGHT in pixels, not '1080x\\u001B[2J1920'")]
    [InlineData(new[] { "--pref", "Level\r\n" }, "--pref needs KEY=VALUE, not 'Level\\r\\n'")]
    [InlineData(new[] { "--fa\u2028st" }, "unknown option '--fa\\u2028st' (see --help)")]
    [InlineData(new[] { "--window", "1280" }, "--window needs WIDTHxHEIGHT in pixels, not '1280'")]
    [InlineData(new[] { "--window", "80x600" }, "--window needs at least 90x160 pixels, not '80x600'")]
    [InlineData(new[] { "--window", "540x960", "--headless" }, "--window needs the window; drop --headless")]
    [InlineData(new[] { "--seed", "2147483648" }, "--seed needs a whole number that fits 32 bits, not '2147483648'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number that fits 32 bits, not '1.5'")]
    public void A_bad_command_line_gives_a_one_line_reason(string[] args, string reason)
    {
        // Assert.Throws accepts exactly FormatException; a derived type would fail the test.
        var e = Assert.Throws<FormatException>(() => GameOptions.Parse(args));
        Assert.Equal(reason, e.Message);
    }
}
