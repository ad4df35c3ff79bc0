namespace Pebble.Desktop;

/// <summary>Finds a TrueType font on the machine for labels: DejaVu, Liberation or Noto sans, or the usual Windows and macOS fonts.</summary>
public static class FontLocator
{
    private static readonly string[] Preferred =
    [
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf",
        "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc", "Arial Unicode.ttf",
    ];

    private static readonly string[] Folders =
    [
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        "/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts",
    ];

    /// <summary>The best font file found, or null (the renderer then uses Raylib's built-in font).</summary>
    public static string? Find()
    {
        foreach (var name in Preferred)
            foreach (var folder in Folders)
            {
                if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
                var direct = Path.Combine(folder, name);
                if (File.Exists(direct)) return direct;
                try
                {
                    foreach (var f in Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories)) return f;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        return null;
    }
}
