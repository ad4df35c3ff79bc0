namespace Pebble;

/// <summary>
/// The debug log: plain lines, exactly as the game writes them, to standard output, to an
/// optional log file and to an in-memory list that tests and the headless host read.
/// </summary>
/// <remarks>
/// Writing a line never throws: a game must not die of its log. A log file that cannot be written
/// (a full disk, a folder gone away) is dropped with one line on standard error, and the log goes
/// on to standard output and memory; an unwritable standard output is dropped the same way.
/// </remarks>
public sealed class GameLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private string? _filePath;

    /// <summary>Echo every line to standard output (on by default; tests turn it off).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Lines kept in memory; the oldest are dropped beyond this many.</summary>
    public int MemoryLimit { get; set; } = 100_000;

    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>
    /// Appends every later line to this file (created or appended to); null stops writing to a file.
    /// Unlike writing a line, opening the file throws when it cannot be made.
    /// </summary>
    public void OpenFile(string? path)
    {
        lock (_gate)
        {
            CloseFile();
            if (path is null) return;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            _filePath = path;
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, MemoryLimit / 10);
            _lines.Add(line);
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    var path = _filePath;
                    CloseFile();
                    Warn($"the log file {path} cannot be written ({e.Message.TrimEnd('.')}); the log goes on to standard output only");
                }
            }
        }
        if (EchoToConsole)
        {
            try
            {
                Console.Out.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                EchoToConsole = false;
                Warn($"standard output cannot be written ({e.Message.TrimEnd('.')}); the log goes on without it");
            }
        }
        LineWritten?.Invoke(line);
    }

    // A file whose last flush failed throws again as it closes; it is gone either way.
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }

    private static void Warn(string problem)
    {
        try { Console.Error.WriteLine("log: " + problem); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}

/// <summary>Game-facing debug log of the running application.</summary>
public static class Debug
{
    public static void Log(string line) => App.Current.Log.Write(line);
}
