using System.Globalization;
using System.Numerics;

namespace Pebble;

/// <summary>
/// Timed input read from a text file, for testers and window tests. One action a line, at a frame number
/// (frames count from 1, the first frame the host runs):
/// <code>
/// # frame  action       arguments
/// 30       touch-down   270 1500        # finger 0 at play-area pixels (x right, y down from the top left)
/// 40       touch-move   300 1500
/// 60       touch-up
/// 61       touch-down   800 1500 1      # a second finger has its own id
/// 90       key-down     Escape          # key names as in the engine's Key enum
/// 91       key-up       Escape
/// 100      axis         -1              # the Horizontal axis reads this value until "axis off"
/// 150      axis         off
/// 200      click        Canvas/Panel/Button   # a UI click on the object at this scene path
/// 250      screenshot   shots/after.png       # window host: save the play area
/// 250      window-shot  shots/window.png      # window host: save the window as shown, bars included
/// 300      quit
/// </code>
/// </summary>
public sealed class InputScript
{
    public enum Kind { TouchDown, TouchMove, TouchUp, KeyDown, KeyUp, Axis, Click, Screenshot, WindowShot, Quit }

    public readonly record struct Step(long Frame, Kind Action, Vector2 Position, int Id, Key Key, float? Axis, string Text, int Line);

    private readonly List<Step> _steps;

    private InputScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>The largest script file read: a script is a page of text, not a disk image.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly Key[] Keys = Enum.GetValues<Key>()[1..];
    private static readonly string[] KeyNames = Array.ConvertAll(Keys, k => k.ToString());

    /// <summary>
    /// Reads and parses a script file. A file that cannot be read, or is larger than
    /// <see cref="MaxFileBytes"/>, is a <see cref="FormatException"/> naming it, as is any mistake in it.
    /// </summary>
    public static InputScript Load(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) throw new FormatException("a script needs a file name");
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(file, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"{file}: the script cannot be read ({e.Message.TrimEnd('.')})", e);
        }
        var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        return Parse(lines, file);
    }

    // Reads by hand rather than asking for the length: a device or a pipe (/dev/zero) has none and never ends.
    private static byte[] ReadAtMost(string file, int limit)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[Math.Min(limit + 1, 64 * 1024)];
        using var content = new MemoryStream();
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            content.Write(buffer, 0, read);
            if (content.Length > limit) throw new FormatException($"{file}: a script is at most {limit} bytes; this file is larger");
        }
        return content.ToArray();
    }

    /// <summary>Parses script lines; any mistake is a <see cref="FormatException"/> naming the file and line.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string file = "script")
    {
        var steps = new List<Step>();
        var n = 0;
        foreach (var raw in lines)
        {
            n++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frameNo) || frameNo < 1)
                throw new FormatException($"{file}:{n}: expected '<frame> <action> ...' with a frame number from 1, found '{line}'");
            var args = parts[2..];
            float Num(int i) => i < args.Length && float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v : throw new FormatException($"{file}:{n}: argument {i + 1} of '{parts[1]}' must be a number");
            int Id(int i) => i < args.Length ? (int)Num(i) : 0;
            Step Make(Kind k, Vector2 p = default, int id = 0, Key key = Key.None, float? axis = null, string text = "")
                => new(frameNo, k, p, id, key, axis, text, n);
            // Names only, compared exactly: the enum's own parser would also take "15" or "A, D".
            Key KeyArg() => args.Length == 1 && Array.IndexOf(KeyNames, args[0]) is var k and >= 0
                ? Keys[k] : throw new FormatException($"{file}:{n}: '{parts[1]}' needs one key name ({string.Join(", ", KeyNames)})");
            string Rest() => args.Length > 0 ? string.Join(' ', args) : throw new FormatException($"{file}:{n}: '{parts[1]}' needs an argument");

            steps.Add(parts[1] switch
            {
                "touch-down" => Make(Kind.TouchDown, new Vector2(Num(0), Num(1)), Id(2)),
                "touch-move" => Make(Kind.TouchMove, new Vector2(Num(0), Num(1)), Id(2)),
                "touch-up" => Make(Kind.TouchUp, id: Id(0)),
                "key-down" => Make(Kind.KeyDown, key: KeyArg()),
                "key-up" => Make(Kind.KeyUp, key: KeyArg()),
                "axis" => args.Length == 1 && args[0] == "off" ? Make(Kind.Axis) : Make(Kind.Axis, axis: Math.Clamp(Num(0), -1f, 1f)),
                "click" => Make(Kind.Click, text: Rest()),
                "screenshot" => Make(Kind.Screenshot, text: Rest()),
                "window-shot" => Make(Kind.WindowShot, text: Rest()),
                "quit" => Make(Kind.Quit),
                _ => throw new FormatException($"{file}:{n}: unknown action '{parts[1]}'"),
            });
        }
        steps.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputScript(steps);
    }
}

/// <summary>Plays an <see cref="InputScript"/> into an application, frame by frame.</summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private readonly TouchTracker _touches;
    private readonly List<InputScript.Step> _shots = new();
    private int _next;

    /// <param name="touches">The touch tracker the host applies each frame; scripted fingers join it.</param>
    public InputScriptPlayer(InputScript script, TouchTracker touches)
    {
        _script = script;
        _touches = touches;
    }

    /// <summary>Saves a screenshot to a path (window host only).</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Saves what the window shows at the end of the frame about to run (window host only).</summary>
    public Action<string>? WindowShot { get; set; }

    public bool Finished => _next >= _script.Steps.Count && _shots.Count == 0;

    /// <summary>Applies every step due at <paramref name="frame"/> before that frame runs.</summary>
    public void BeforeFrame(App app, long frame)
    {
        var steps = _script.Steps;
        while (_next < steps.Count && steps[_next].Frame <= frame)
        {
            var s = steps[_next++];
            switch (s.Action)
            {
                case InputScript.Kind.TouchDown: _touches.Down(s.Id, s.Position); break;
                case InputScript.Kind.TouchMove: _touches.Move(s.Id, s.Position); break;
                case InputScript.Kind.TouchUp: _touches.Up(s.Id); break;
                case InputScript.Kind.KeyDown: app.Input.SetScriptedKey(s.Key, true); break;
                case InputScript.Kind.KeyUp: app.Input.SetScriptedKey(s.Key, false); break;
                case InputScript.Kind.Axis: app.Input.HorizontalOverride = s.Axis; break;
                case InputScript.Kind.Click:
                    if (UiSystem.Of(app).TryClick(s.Text) is { } error) app.Log.Write($"script line {s.Line}: click {s.Text}: {error}");
                    break;
                case InputScript.Kind.Screenshot: _shots.Add(s); break;
                case InputScript.Kind.WindowShot:
                    if (WindowShot is null) app.Log.Write($"script line {s.Line}: window shots need the window host");
                    else WindowShot(s.Text);
                    break;
                case InputScript.Kind.Quit: app.Quit(); break;
            }
        }
    }

    /// <summary>Takes the screenshots due in the frame that has just been drawn.</summary>
    public void AfterFrame(App app)
    {
        foreach (var s in _shots)
        {
            if (Screenshot is null) app.Log.Write($"script line {s.Line}: screenshots need the window host");
            else Screenshot(s.Text);
        }
        _shots.Clear();
    }
}
