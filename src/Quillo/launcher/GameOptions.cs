/*
 * Turns the argument strings into one GameOptions object that callers can read but not reassign,
 * since the setters are private. Parse walks the list once: flags set a property directly, while
 * options with a value fetch the next argument through a local function that advances the same
 * index. Checks on a single value run as it is read, and conflicts with --headless are checked
 * after the loop. The first mistake throws a FormatException, so no partly filled object is
 * returned. User text quoted in a message goes through Echo.
 */
using System.Globalization;

namespace Quillo;

/// <summary>The game's command line. Every option is described in the README.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Null when --data-dir is absent; Parse itself does not read QUILLO_DATA_DIR.
    /// </summary>
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when no limit was given, otherwise at least 1.
    /// </summary>
    public long? Frames { get; private set; }
    public float FrameTime { get; private set; } = 1f / 60f;
    public string? Scene { get; private set; }
    /// <summary>
    /// Kept in command-line order with repeated keys left in; each value is a boxed int or a
    /// string, as ParsePref decides.
    /// </summary>
    public List<KeyValuePair<string, object>> Prefs { get; } = new();
    public bool DumpPrefs { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Script { get; private set; }
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    public bool Help { get; private set; }

    /// <summary>The window's size in pixels (<c>--window</c>); null opens the default portrait window.</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>Seed of the game's chance; null takes one from the clock.</summary>
    public int? Seed { get; private set; }

    /// <summary>true for <c>--online</c>, false for <c>--offline</c>, null to follow the settings.</summary>
    public bool? Network { get; private set; }

    /// <summary>
    /// Repeated keys stay as separate entries in command-line order. A value may be empty, a key
    /// may not.
    /// </summary>
    public List<KeyValuePair<string, string>> Settings { get; } = new();

    /// <summary>
    /// The defaults quoted here are plain text, so a changed initializer such as FrameTime, Width
    /// or Height needs the same change here.
    /// </summary>
    public const string Usage = """
        usage: Quillo [options]
          --data-dir DIR       profile folder (preference store and log); also QUILLO_DATA_DIR
          --headless           run without a window or audio device
          --frames N           quit after N frames
          --frame-time S       length of a headless frame in seconds (default 0.016667)
          --scene NAME         start scene (default: the build's first)
          --pref KEY=VALUE     store a preference before start (an integer value is stored as int)
          --dump-prefs         at exit, print every stored key as one JSON object per line
          --screenshot FILE    window mode: save the last frame's play area as PNG at exit
          --script FILE        play timed input from a file
          --size WxH           headless play-area size in pixels (default 1080x1920)
          --window WxH         open the window at this size in pixels (default 540x960, fitted to the screen)
          --online, --offline  count the internet as reachable or not, whatever the machine's network
          --setting KEY=VALUE  replace a build setting of settings.txt for this run; repeatable
          --seed N             seed of the random pieces (default: from the clock; the log names it)
          --help               print this text
        """;

    /// <summary>Parses the arguments; a mistake is a <see cref="FormatException"/> with a one-line reason.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Captures the loop's i and a: it consumes the next argument and names the current
            // option in its errors. Call it once per value, because each call moves on.
            string Value()
            {
                // A following "--" means the value was forgotten, so "--scene --headless" fails
                // instead of taking "--headless" as the scene. A single dash passes, which lets
                // "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                // A blank value would quietly mean "none given": --data-dir "" would play on the real profile.
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new FormatException($"{a} needs a value, not '{Echo(args[i + 1])}'");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    var f = Value();
                    // NumberStyles.None takes digits only, so signs, spaces and separators fail,
                    // as does a number too large for long; n > 0 then turns away 0.
                    o.Frames = long.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n : throw new FormatException($"--frames needs a positive whole number, not '{Echo(f)}'");
                    break;
                case "--frame-time":
                    var s = Value();
                    // Exponents are accepted ("1e-2" gives 0.01), with a point as the decimal mark
                    // in every culture. NaN fails ft > 0, but infinity passes it, hence IsFinite.
                    o.FrameTime = float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) && ft > 0 && float.IsFinite(ft)
                        ? ft : throw new FormatException($"--frame-time needs a positive number of seconds, not '{Echo(s)}'");
                    break;
                case "--scene": o.Scene = Value(); break;
                case "--pref": o.Prefs.Add(ParsePref(Value())); break;
                case "--dump-prefs": o.DumpPrefs = true; break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--size":
                    (o.Width, o.Height) = ParseSize(a, Value(), 1, 1);
                    break;
                case "--window":
                    o.Window = ParseSize(a, Value(), Pebble.Desktop.WindowHost.MinWidth, Pebble.Desktop.WindowHost.MinHeight);
                    break;
                case "--online" or "--offline":
                    var online = a == "--online";
                    // Repeating the same switch is harmless; only the opposite one throws, in
                    // either order.
                    if (o.Network is { } chosen && chosen != online) throw new FormatException("--online and --offline cannot both be given");
                    o.Network = online;
                    break;
                case "--setting":
                    var setting = Value();
                    var eq = setting.IndexOf('=');
                    // Zero means an empty key ("=x") and -1 no '=' at all. Splitting at the first
                    // '=' lets values contain more: "a=b=c" gives "a" and "b=c".
                    if (eq <= 0) throw new FormatException($"--setting needs KEY=VALUE, not '{Echo(setting)}'");
                    o.Settings.Add(new(setting[..eq], setting[(eq + 1)..]));
                    break;
                case "--seed":
                    var seed = Value();
                    o.Seed = int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var sd)
                        ? sd : throw new FormatException($"--seed needs a whole number that fits 32 bits, not '{Echo(seed)}'");
                    break;
                // Parsing goes on after --help, so a later mistake still throws.
                case "--help" or "-h": o.Help = true; break;
                default: throw new FormatException($"unknown option '{Echo(a)}' (see --help)");
            }
        }
        // Checked after the loop so that the order of the options does not matter.
        if (o.Screenshot is not null && o.Headless) throw new FormatException("--screenshot needs the window; drop --headless");
        if (o.Window is not null && o.Headless) throw new FormatException("--window needs the window; drop --headless");
        return o;
    }

    /// <summary>"WIDTHxHEIGHT" in whole pixels, each at least the given minimum.</summary>
    private static (int Width, int Height) ParseSize(string option, string text, int minWidth, int minHeight)
    {
        // Only a lower-case 'x' separates: "1080x1920" gives two parts, "1080X1920" one and
        // "1x2x3" three, and the last two are refused.
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new FormatException($"{option} needs WIDTHxHEIGHT in pixels, not '{Echo(text)}'");
        // With a minimum of 1 only a zero side gets here, and the general message suffices; a
        // larger minimum is named so that the user knows what to type.
        if (w < minWidth || h < minHeight)
            throw new FormatException(minWidth <= 1 ? $"{option} needs WIDTHxHEIGHT in pixels, not '{Echo(text)}'" : $"{option} needs at least {minWidth}x{minHeight} pixels, not '{Echo(text)}'");
        return (w, h);
    }

    /// <summary>A value as an error line quotes it: control characters escaped, so the reason stays one line.</summary>
    public static string Echo(string value) => Pebble.OneLine.Escape(value);

    /// <summary>"KEY=VALUE": an int when the value is a whole number that fits 32 bits, else the string as it is.</summary>
    public static KeyValuePair<string, object> ParsePref(string text)
    {
        var eq = text.IndexOf('=');
        if (eq <= 0) throw new FormatException($"--pref needs KEY=VALUE, not '{Echo(text)}'");
        var key = text[..eq];
        var value = text[(eq + 1)..];
        // "Score=50" gives the int 50 and "Score=007" the int 7, while "Score=3000000000"
        // overflows and stays a string, as does the empty value of "Score=".
        object typed = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : value;
        return new(key, typed);
    }
}
