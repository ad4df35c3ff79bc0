/*
 * Checks what a SQLite-backed preference store gives back, both from the store that did the
 * writing and from another one opened on the same folder. Reading through a second store shows
 * that a value came from the file and not from memory. Each test makes its own TempFolder first
 * and the stores after it, so the stores are disposed before the folder is deleted. Most of the
 * opens go through OpenOnDisk, with a fresh log for each.
 */
namespace Pebble.Tests.Prefs;

public sealed class SqlitePreferenceStoreTests
{
    /// <summary>
    /// Open can also answer with a MemoryPreferenceStore when it cannot use the folder. IsType
    /// stops the test at that point, because a store in memory would pass the reads made before
    /// reopening.
    /// </summary>
    private static SqlitePreferenceStore OpenOnDisk(string folder, GameLog log)
        => Assert.IsType<SqlitePreferenceStore>(SqlitePreferenceStore.Open(folder, log));

    private static GameLog QuietLog() => new() { EchoToConsole = false };

    /// <summary>Writes applied in order to key "k" (an int or a string each), then what the two getters must read.</summary>
    public static TheoryData<string, object[], int, string> Reads => new()
    {
        { "never written", [], 0, "" },
        { "int", [5], 5, "" },
        { "negative int", [-42], -42, "" },
        { "largest int", [int.MaxValue], int.MaxValue, "" },
        { "smallest int", [int.MinValue], int.MinValue, "" },
        { "int back to zero", [17, 0], 0, "" },
        { "string", ["hello"], 0, "hello" },
        { "empty string", [""], 0, "" },
        { "string that looks like a number", ["12"], 0, "12" },
        { "unicode string", ["héllo ✓ 𝄞 日本"], 0, "héllo ✓ 𝄞 日本" },
        { "string with a NUL inside", ["a\0b"], 0, "a\0b" },
        { "long string", [new string('x', 100_000)], 0, new string('x', 100_000) },
        { "int overwritten by a string", [7, "seven"], 0, "seven" },
        { "string overwritten by an int", ["seven", 7], 7, "" },
        { "string overwritten by zero", ["seven", 0], 0, "" },
        { "int overwritten by an empty string", [7, ""], 0, "" },
        { "same int written twice", [3, 3], 3, "" },
        { "back and forth", [1, "one", 2, "two"], 0, "two" },
    };

    /// <summary>
    /// A key has one value of one kind, and the getter of the other kind reads its default. After 7
    /// and then "seven", GetInt gives 0 and GetString gives "seven".
    /// </summary>
    [Theory]
    [MemberData(nameof(Reads))]
    public void ReadsWhatWasLastWrittenBeforeAndAfterReopening(string name, object[] writes, int expectedInt, string expectedString)
    {
        // The name only labels the row in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        using var folder = new TempFolder();
        using (var store = OpenOnDisk(folder.Path, QuietLog()))
        {
            // The boxed type picks the setter. Anything that is not an int is cast to string, so a
            // row holding another type would throw here.
            foreach (var w in writes)
                if (w is int i) store.SetInt("k", i); else store.SetString("k", (string)w);
            Assert.Equal(expectedInt, store.GetInt("k"));
            Assert.Equal(expectedString, store.GetString("k"));
        }

        // A new log, so that the check for no lines speaks of the second open alone.
        var log = QuietLog();
        using var reopened = OpenOnDisk(folder.Path, log);
        Assert.Equal(expectedInt, reopened.GetInt("k"));
        Assert.Equal(expectedString, reopened.GetString("k"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void KeysThatDifferOnlyInCaseAreSeparate()
    {
        using var folder = new TempFolder();
        // Values start at 1 because 0 is what a missing key reads as; a lost key would otherwise
        // go unnoticed.
        string[] keys = ["score", "Score", "SCORE", "straße", "STRASSE", "ı", "I", "i"];
        using (var store = OpenOnDisk(folder.Path, QuietLog()))
            for (var n = 0; n < keys.Length; n++) store.SetInt(keys[n], n + 1);

        using var reopened = OpenOnDisk(folder.Path, QuietLog());
        for (var n = 0; n < keys.Length; n++) Assert.Equal(n + 1, reopened.GetInt(keys[n]));
        Assert.Equal(0, reopened.GetInt("sCore"));
        Assert.Equal(keys.Length, reopened.Snapshot().Count);
    }

    [Fact]
    public void SnapshotListsEveryKeyInOrdinalOrderWithItsValue()
    {
        // Ordinal order goes by character code, so "10" comes before "9" and "B" before "_" and
        // "a".
        KeyValuePair<string, object>[] expected =
        [
            new("10", "ten"), new("9", 9), new("B", "bee"), new("_", -5), new("a", 2), new("ä", "umlaut"),
        ];
        using var folder = new TempFolder();
        using (var store = OpenOnDisk(folder.Path, QuietLog()))
        {
            // The first writes run in exactly the reverse of the expected order, so a snapshot in
            // order of insertion would fail. The second write to "a" must replace its value
            // without adding an entry.
            store.SetString("ä", "umlaut");
            store.SetInt("a", 1);
            store.SetInt("_", -5);
            store.SetString("B", "bee");
            store.SetInt("9", 9);
            store.SetString("10", "ten");
            store.SetInt("a", 2);
            Assert.Equal(expected, store.Snapshot());
        }

        using var reopened = OpenOnDisk(folder.Path, QuietLog());
        Assert.Equal(expected, reopened.Snapshot());
    }

    [Fact]
    public void EveryWriteIsCommittedBeforeTheCallReturns()
    {
        using var folder = new TempFolder();
        // The writer stays open to the end of the test, so its disposal cannot be what brings the
        // values to the file.
        using var writer = OpenOnDisk(folder.Path, QuietLog());
        writer.SetInt("coins", 250);
        writer.SetString("name", "Ann");
        writer.SetInt("coins", 260);

        // A second connection sees only what has been committed to the file.
        using var reader = OpenOnDisk(folder.Path, QuietLog());
        Assert.Equal(260, reader.GetInt("coins"));
        Assert.Equal("Ann", reader.GetString("name"));
    }

    [Fact]
    public void AnEmptyFileIsAFreshStore()
    {
        using var folder = new TempFolder();
        // SQLite takes a file of zero bytes for an empty database, so there is nothing to log or
        // to move aside.
        File.WriteAllBytes(folder.StoreFile, []);
        var log = QuietLog();
        using (var store = OpenOnDisk(folder.Path, log))
        {
            Assert.Empty(store.Snapshot());
            store.SetInt("level", 3);
        }
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));
        using var reopened = OpenOnDisk(folder.Path, QuietLog());
        Assert.Equal(3, reopened.GetInt("level"));
    }

    [Fact]
    public void CreatesMissingFolders()
    {
        using var folder = new TempFolder();
        var nested = folder.Combine("a", "b", "Quillo");
        using (var store = OpenOnDisk(nested, QuietLog())) store.SetString("lang", "fr");
        Assert.True(File.Exists(Path.Combine(nested, SqlitePreferenceStore.FileName)));
        using var reopened = OpenOnDisk(nested, QuietLog());
        Assert.Equal("fr", reopened.GetString("lang"));
    }
}
