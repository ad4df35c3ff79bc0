/*
 * Tests that grouped writes are committed as one, nested groups included, and are undone as one
 * when the action throws. The store's own reads show what it has in memory, while OnDisk opens a
 * separate connection to see what has actually been committed. Comparing the two views, inside and
 * after a group, is what tells a pending write from a saved one.
 */
using Microsoft.Data.Sqlite;

namespace Pebble.Tests.Prefs;

/// <summary>Writes that belong together reach the disk in one commit, or not at all.</summary>
public sealed class GroupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static GameLog QuietLog() => new() { EchoToConsole = false };

    /// <summary>What the file holds now, read past the store (its memory) by a connection of its own.</summary>
    private Dictionary<string, object> OnDisk()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        // Pooling is off so that disposing really closes the file instead of leaving a handle open
        // when the folder is cleaned up. Read-only mode keeps this check from changing what it
        // inspects.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _folder.StoreFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // A kind of 0 means the value is in int_value; anything else is read from text_value.
        command.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = reader.GetInt64(1) == 0 ? (int)reader.GetInt64(2) : reader.GetString(3);
        return values;
    }

    [Fact]
    public void AGroupAndAGroupInsideItReachTheDiskTogetherWhenTheOuterOneEnds()
    {
        using var store = SqlitePreferenceStore.Open(_folder.Path, QuietLog());
        store.SetInt("Level", 7);

        store.Group(() =>
        {
            store.SetInt("Level", 8);
            store.SetString("SFX", "OFF");
            // The end of this inner group must not commit: the checks that follow still expect the
            // disk to hold only Level = 7.
            store.Group(() => store.SetInt("TotalUnlockLevel", 8));

            // Reads see the group's writes at once; the disk sees none of them yet.
            Assert.Equal((8, "OFF", 8), (store.GetInt("Level"), store.GetString("SFX"), store.GetInt("TotalUnlockLevel")));
            Assert.False(store.IsSaved("Level"));
            Assert.False(store.IsSaved("TotalUnlockLevel"));
            Assert.Equal(new Dictionary<string, object> { ["Level"] = 7 }, OnDisk());
        });

        Assert.Equal(new Dictionary<string, object> { ["Level"] = 8, ["SFX"] = "OFF", ["TotalUnlockLevel"] = 8 }, OnDisk());
        Assert.True(store.IsSaved("Level"));
        Assert.True(store.IsSaved("SFX"));
    }

    public static TheoryData<string> StoreKinds => new("memory", "disk");

    /// <summary>
    /// Lets the same rollback test run on both stores; only the disk store has a file for OnDisk to
    /// read.
    /// </summary>
    private IPreferenceStore OpenStore(string kind) =>
        kind == "disk" ? SqlitePreferenceStore.Open(_folder.Path, QuietLog()) : new MemoryPreferenceStore();

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void AGroupThatThrowsIsTakenBackWholeAndTheExceptionGoesOn(string kind)
    {
        using var store = OpenStore(kind);
        store.SetInt("DiamondScore", 50);
        store.SetString("SFX", "ON");
        var before = store.Snapshot();

        var thrown = Assert.Throws<InvalidOperationException>(() => store.Group(() =>
        {
            // Writing the same key twice checks that the rollback returns to 50, the value before
            // the group, and not to the intermediate 80.
            store.SetInt("DiamondScore", 80);
            store.SetInt("DiamondScore", 90);
            store.SetString("SFX", "OFF");
            // This inner group ends normally, yet its write must vanish with the outer one. The
            // key did not exist before, so afterwards it reads as 0.
            store.Group(() => store.SetInt("isBallLockCheck3", 1));
            throw new InvalidOperationException("the purchase failed halfway");
        }));

        Assert.Equal("the purchase failed halfway", thrown.Message);
        Assert.Equal(before, store.Snapshot());
        Assert.Equal(0, store.GetInt("isBallLockCheck3"));
        if (kind == "disk")
        {
            // After the rollback nothing is waiting to be written, so both keys count as saved,
            // even isBallLockCheck3, which has no row on disk.
            Assert.True(store.IsSaved("DiamondScore"));
            Assert.True(store.IsSaved("isBallLockCheck3"));
            Assert.Equal(new Dictionary<string, object> { ["DiamondScore"] = 50, ["SFX"] = "ON" }, OnDisk());
        }

        // The store goes on as before: the next group commits.
        store.Group(() => store.SetInt("DiamondScore", 60));
        Assert.Equal(60, store.GetInt("DiamondScore"));
        if (kind == "disk") Assert.Equal(60, OnDisk()["DiamondScore"]);
    }
}
