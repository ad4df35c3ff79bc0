namespace Pebble.Tests.Prefs;

/// <summary>
/// A good store on a disk that will not take it just now (a read-only folder, a file the game may
/// not read, a full disk) is kept as it is: one log line says why progress cannot be saved, and the
/// game plays on with what it could read.
/// </summary>
public sealed class TroubledDiskTests
{
    private static readonly Dictionary<string, HostileDisk.Trouble> Kinds = new()
    {
        ["read-only folder"] = HostileDisk.Trouble.ReadOnlyFolder,
        ["unreadable file"] = HostileDisk.Trouble.UnreadableFile,
        ["full disk"] = HostileDisk.Trouble.FullDisk,
    };

    public static TheoryData<string, string, string[], string> Troubles => new()
    {
        { "read-only folder", nameof(SqlitePreferenceStore), ["DiamondScore=120", "SFX=ON"], "Progress cannot be saved to {0}: the file or its folder is read-only" },
        { "unreadable file", nameof(MemoryPreferenceStore), [], "Progress cannot be read from {0}: the file cannot be opened" },
        { "full disk", nameof(SqlitePreferenceStore), ["DiamondScore=120", "SFX=ON"], "Progress cannot be saved to {0}: the disk reports an error" },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void AGoodStoreIsKeptAsItIsAndTheGamePlaysOnWithWhatItCouldRead(string trouble, string storeType, string[] read, string line)
    {
        using var temp = new TempFolder();
        var profile = temp.Combine("profile");
        using (var store = SqlitePreferenceStore.Open(profile, new GameLog { EchoToConsole = false }))
        {
            store.SetInt("DiamondScore", 120);
            store.SetString("SFX", "ON");
        }
        var good = File.ReadAllBytes(Path.Combine(profile, SqlitePreferenceStore.FileName));

        var outcome = HostileDisk.Probe(temp, profile, Kinds[trouble], "DiamondScore=125", "Level=2");

        Assert.Equal(storeType, outcome.Store);
        Assert.Equal(read, outcome.Read);
        Assert.Equal(["DiamondScore false", "Level false"], outcome.Saved);
        var said = Assert.Single(outcome.Log);
        var storeFile = Path.Combine(trouble == "full disk" ? temp.Combine("disk") : profile, SqlitePreferenceStore.FileName);
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, storeFile), said);
        Assert.Empty(Directory.GetFiles(outcome.FolderAfter, "*corrupt*"));
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(outcome.FolderAfter, SqlitePreferenceStore.FileName)));
    }
}
