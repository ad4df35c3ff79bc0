namespace Pebble;

/// <summary>
/// A scene, template or build-list file that cannot be read as written. The message is
/// "<c>file:line: problem</c>", the file relative to the assets folder, so a designer can jump to it.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file, relative to the assets folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>1-based line of the problem; 0 when the problem is the file as a whole (it is missing).</summary>
    public int Line { get; }

    /// <summary>The problem alone, without file and line.</summary>
    public string Problem { get; }
}
