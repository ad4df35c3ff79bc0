namespace Pebble;

/// <summary>
/// The debug log: plain lines, exactly as the game writes them, to standard output, to an
/// optional log file and to an in-memory list that tests and the headless host read.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>Echo every line to standard output (on by default; tests turn it off).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Lines kept in memory; the oldest are dropped beyond this many.</summary>
    public int MemoryLimit { get; set; } = 100_000;

    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>Appends every later line to this file (created or appended to); null stops writing to a file.</summary>
    public void OpenFile(string? path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            if (path is null) return;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, MemoryLimit / 10);
            _lines.Add(line);
            _file?.WriteLine(line);
        }
        if (EchoToConsole) Console.Out.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>Game-facing debug log of the running application.</summary>
public static class Debug
{
    public static void Log(string line) => App.Current.Log.Write(line);
}
