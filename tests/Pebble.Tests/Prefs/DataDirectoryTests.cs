/*
 * Pins down where the game's data folder is placed, as a table of cases run against
 * DataDirectory.Resolve. The order is the command line, then the named environment variable, then
 * the platform's own folder with the game's name added. Blank or empty settings count as not
 * given, and so does a relative XDG_DATA_HOME. With nothing to go by, the folder lands under the
 * working directory.
 */
namespace Pebble.Tests.Prefs;

public sealed class DataDirectoryTests
{
    /// <summary>Platform, environment as "NAME=value" pairs split by '|', --data-dir, variable name, expected folder ('.' starts a path under the working directory).</summary>
    public static TheoryData<DataPlatform, string, string?, string?, string> Rules => new()
    {
        { DataPlatform.Linux, "QUILLO_DATA_DIR=/env/data|XDG_DATA_HOME=/xdg|HOME=/home/ann", "/cmd/data", "QUILLO_DATA_DIR", "/cmd/data" },
        { DataPlatform.Linux, "QUILLO_DATA_DIR=/env/data|XDG_DATA_HOME=/xdg|HOME=/home/ann", "  ", "QUILLO_DATA_DIR", "/env/data" },
        { DataPlatform.Linux, "QUILLO_DATA_DIR=/env/data|XDG_DATA_HOME=/xdg|HOME=/home/ann", null, "QUILLO_DATA_DIR", "/env/data" },
        { DataPlatform.Linux, "QUILLO_DATA_DIR=|XDG_DATA_HOME=/xdg|HOME=/home/ann", null, "QUILLO_DATA_DIR", "/xdg/Quillo" },
        { DataPlatform.Linux, "QUILLO_DATA_DIR=/env/data|XDG_DATA_HOME=/xdg|HOME=/home/ann", null, null, "/xdg/Quillo" },
        { DataPlatform.Linux, "XDG_DATA_HOME=/xdg/|HOME=/home/ann", null, "QUILLO_DATA_DIR", "/xdg/Quillo" },
        { DataPlatform.Linux, "XDG_DATA_HOME=relative/share|HOME=/home/ann", null, "QUILLO_DATA_DIR", "/home/ann/.local/share/Quillo" },
        { DataPlatform.Linux, "HOME=/home/ann", null, "QUILLO_DATA_DIR", "/home/ann/.local/share/Quillo" },
        { DataPlatform.Linux, "HOME=/home/ann/", null, "QUILLO_DATA_DIR", "/home/ann/.local/share/Quillo" },
        { DataPlatform.Linux, "APPDATA=C:\\Users\\ann\\AppData\\Roaming|HOME=/home/ann", null, "QUILLO_DATA_DIR", "/home/ann/.local/share/Quillo" },
        { DataPlatform.Windows, "APPDATA=C:\\Users\\ann\\AppData\\Roaming|XDG_DATA_HOME=/xdg|HOME=/home/ann", null, "QUILLO_DATA_DIR", "C:\\Users\\ann\\AppData\\Roaming\\Quillo" },
        { DataPlatform.Windows, "USERPROFILE=C:\\Users\\ann", null, "QUILLO_DATA_DIR", "C:\\Users\\ann\\AppData\\Roaming\\Quillo" },
        { DataPlatform.MacOS, "XDG_DATA_HOME=/xdg|HOME=/Users/ann", null, "QUILLO_DATA_DIR", "/Users/ann/Library/Application Support/Quillo" },
        { DataPlatform.MacOS, "QUILLO_DATA_DIR=/env/data|HOME=/Users/ann", null, "QUILLO_DATA_DIR", "/env/data" },
        { DataPlatform.Linux, "HOME=/home/ann", "saves", "QUILLO_DATA_DIR", "./saves" },
        { DataPlatform.Linux, "QUILLO_DATA_DIR=env/saves|HOME=/home/ann", null, "QUILLO_DATA_DIR", "./env/saves" },
        { DataPlatform.Linux, "", null, "QUILLO_DATA_DIR", "./Quillo" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void PicksTheFirstFolderGivenInOrder(DataPlatform platform, string environment, string? commandLineDir, string? variable, string expected)
    {
        // Each pair is cut at its first '=' only, so a value may contain more of them.
        // "QUILLO_DATA_DIR=" yields an empty value rather than a missing one, and an empty string
        // yields no variables. Naming a variable twice in a row would throw here.
        var env = environment.Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1], StringComparer.Ordinal);
        // The working directory is known only at run time. In /work, "./saves" becomes
        // "/work/saves", since the slash of the expected text is kept; trimming avoids a double
        // slash when the directory is the root.
        if (expected.StartsWith("./", StringComparison.Ordinal))
            expected = Environment.CurrentDirectory.TrimEnd('/') + expected[1..];

        // Platform and variable lookup are passed in, so the Windows and macOS rows can run on
        // another system. A name absent from the row reads as null.
        var folder = DataDirectory.Resolve("Quillo", commandLineDir, variable, platform, name => env.GetValueOrDefault(name));

        Assert.Equal(expected, folder);
    }
}
