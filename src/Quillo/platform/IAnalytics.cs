using System.Globalization;
using System.Text.Json;

namespace Quillo;

/// <summary>The analytics client: it is told which screen the player is looking at.</summary>
public interface IAnalytics
{
    /// <summary>Records that the current screen is <paramref name="screenName"/>, shown by <paramref name="screenClass"/>.</summary>
    void SetCurrentScreen(string screenName, string screenClass);
}

/// <summary>
/// Analytics on the desktop, kept on the player's own machine: every screen event is appended as one
/// JSON line (time in UTC, screen, class) to "analytics/screens.jsonl" in the profile folder and
/// written to the debug log. Nothing leaves the machine. A file that cannot be written costs the
/// event one log line; the game goes on.
/// </summary>
public sealed class FileAnalytics(string profileFolder, Action<string> log) : IAnalytics
{
    public const string FolderName = "analytics";
    public const string FileName = "screens.jsonl";

    private readonly object _gate = new();

    public string File => Path.Combine(profileFolder, FolderName, FileName);

    /// <summary>
    /// Makes the JSON writer for the events ready, which takes about 17 ms the first time: the
    /// launcher has it done on a worker during the start, so the home screen's first event does not
    /// hold up its first frame.
    /// </summary>
    public static void PrepareWriter() => JsonSerializer.Serialize(new ScreenEvent("", "", ""), AnalyticsJson.Default.ScreenEvent);

    public void SetCurrentScreen(string screenName, string screenClass)
    {
        log($"Analytics: screen {screenName} ({screenClass})");
        var line = JsonSerializer.Serialize(new ScreenEvent(
            DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), screenName, screenClass), AnalyticsJson.Default.ScreenEvent);
        try
        {
            lock (_gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(File)!);
                System.IO.File.AppendAllText(File, line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Analytics: could not write {File}: {e.Message}");
        }
    }
}

/// <summary>One line of the analytics file.</summary>
public sealed record ScreenEvent(
    [property: System.Text.Json.Serialization.JsonPropertyName("time")] string Time,
    [property: System.Text.Json.Serialization.JsonPropertyName("screen")] string Screen,
    [property: System.Text.Json.Serialization.JsonPropertyName("class")] string Class);

[System.Text.Json.Serialization.JsonSerializable(typeof(ScreenEvent))]
internal sealed partial class AnalyticsJson : System.Text.Json.Serialization.JsonSerializerContext;
