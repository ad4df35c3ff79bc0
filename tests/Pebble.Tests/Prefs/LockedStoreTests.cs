/*
 * Plays out a store whose file is locked by another SQLite connection, at opening time or in the
 * middle of play. With only the write lock taken, the game still reads its values, keeps new ones
 * in memory and saves them once the lock is gone, either on the next write or through the running
 * frames. With readers shut out too, it gets a memory store and the file stays as it was.
 * OtherProgram plays the lock holder, and disposing it is the moment of release.
 */
using Microsoft.Data.Sqlite;

namespace Pebble.Tests.Prefs;

/// <summary>
/// Another program holding the store (a second copy of the game, a backup tool, sqlite3 in a shell)
/// must neither freeze the game nor lose a value: what it writes meanwhile waits in memory.
/// </summary>
[Collection("App")]
public sealed class LockedStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static GameLog QuietLog() => new() { EchoToConsole = false };

    /// <summary>Another program's connection holding SQLite's write lock on the store until it is disposed.</summary>
    private sealed class OtherProgram : IDisposable
    {
        private readonly SqliteConnection _connection;

        /// <summary>
        /// BEGIN IMMEDIATE takes the write lock but still lets others read. The exclusive variant
        /// sets each int_value to itself, a write that changes no data but makes the connection
        /// take its locks. The prefs table must already exist, so the profile is seeded first.
        /// </summary>
        public OtherProgram(string file, bool exclusive = false)
        {
            _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            _connection.Open();
            // In exclusive locking mode a writer keeps even readers out.
            Run(exclusive ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int_value = int_value" : "BEGIN IMMEDIATE");
        }

        private void Run(string sql)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        public void Dispose()
        {
            // Ends the transaction without changing anything. In exclusive locking mode SQLite
            // keeps the file lock beyond that, so only closing the connection lets go; this works
            // at once because pooling is off.
            Run("ROLLBACK");
            _connection.Dispose();
        }
    }

    /// <summary>
    /// Opens a second store, whose memory knows nothing of the values waiting in the first, so it
    /// sees only what was committed. The snapshot is copied to a dictionary before that store is
    /// disposed.
    /// </summary>
    private Dictionary<string, object> OnDisk()
    {
        using var reader = SqlitePreferenceStore.Open(_folder.Path, QuietLog());
        return reader.Snapshot().ToDictionary();
    }

    private void SeedProfile()
    {
        // The store is closed again before any lock is taken, so both values are on disk when the
        // tests start.
        using var store = SqlitePreferenceStore.Open(_folder.Path, QuietLog());
        store.SetInt("DiamondScore", 120);
        store.SetInt("Level", 3);
    }

    [Theory]
    [InlineData("held before the game opens the store")]
    [InlineData("taken while the game plays")]
    public void ValuesWrittenWhileAnotherProgramHoldsTheStoreWaitInMemoryAndGoToDiskOnceItLetsGo(string when)
    {
        SeedProfile();
        var log = QuietLog();
        // In the first case the lock exists before the store opens; in the second it is taken just
        // after. Everything that follows must come out the same.
        OtherProgram? other = when.StartsWith("held", StringComparison.Ordinal) ? new OtherProgram(_folder.StoreFile) : null;
        using var store = SqlitePreferenceStore.Open(_folder.Path, log);
        other ??= new OtherProgram(_folder.StoreFile);

        Assert.Equal(120, store.GetInt("DiamondScore"));
        store.SetInt("DiamondScore", 123);
        store.Group(() =>
        {
            store.SetInt("Level", 4);
            store.SetInt("SelectLevel", 4);
        });
        // Forces an attempt while the lock is still held. It must neither throw nor drop the
        // waiting values.
        store.SavePending(now: true);

        Assert.Equal((123, 4), (store.GetInt("DiamondScore"), store.GetInt("Level")));
        Assert.All(["DiamondScore", "Level", "SelectLevel"], key => Assert.False(store.IsSaved(key), key));
        // Several saves have failed by now, but the player is told only once.
        var line = Assert.Single(log.Lines);
        Assert.Contains($"Progress cannot be saved to {_folder.StoreFile}: another program holds the file", line);

        other.Dispose();
        // One ordinary write after the release carries the three waiting values to disk with it.
        store.SetString("SFX", "ON");

        Assert.All(["DiamondScore", "Level", "SelectLevel", "SFX"], key => Assert.True(store.IsSaved(key), key));
        Assert.Equal(new Dictionary<string, object> { ["DiamondScore"] = 123, ["Level"] = 4, ["SelectLevel"] = 4, ["SFX"] = "ON" }, OnDisk());
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith($"Progress is saved to {_folder.StoreFile} again", log.Lines[1]);
    }

    [Fact]
    public void TheFramesOfARunningGameSaveWhatWaitedOnceTheOtherProgramLetsGo()
    {
        SeedProfile();
        using var game = new App(new AppOptions
        {
            Resources = new ResourceStore(_folder.Path),
            Scenes = new CodeSceneSource(),
            Preferences = SqlitePreferenceStore.Open(_folder.Path, QuietLog()),
            Log = QuietLog(),
        });
        using (new OtherProgram(_folder.StoreFile))
        {
            game.Preferences.SetInt("DiamondScore", 150);
            // Ten frames cover about a sixth of a second of game time; they must run on normally
            // and leave the value waiting.
            for (var i = 0; i < 10; i++) game.Frame(1f / 60f);
            Assert.False(game.Preferences.IsSaved("DiamondScore"));
        }

        // No further write comes; the frames alone try again, twice a second of real time.
        var host = new HeadlessHost(game);
        // The limit turns a value that never lands into a failed test instead of an endless loop.
        Assert.True(host.StepUntil(() => game.Preferences.IsSaved("DiamondScore"), 10_000_000), "the value never reached the disk");
        Assert.Equal(150, OnDisk()["DiamondScore"]);
    }

    [Fact]
    public void AStoreAnotherProgramKeepsEvenReadersOutOfIsLeftAloneAndTheGamePlaysFromMemory()
    {
        SeedProfile();
        var log = QuietLog();
        IPreferenceStore store;
        using (new OtherProgram(_folder.StoreFile, exclusive: true))
        {
            store = SqlitePreferenceStore.Open(_folder.Path, log);
            Assert.IsType<MemoryPreferenceStore>(store);
            store.SetInt("DiamondScore", 50);
            // Disposed while the lock is still held, so the 50 is gone for good and the file must
            // still show 120 below.
            store.Dispose();
        }

        Assert.Contains($"Progress cannot be read from {_folder.StoreFile}: another program holds the file", Assert.Single(log.Lines));
        // A locked file must not be mistaken for a damaged one and set aside under another name.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
        Assert.Equal(new Dictionary<string, object> { ["DiamondScore"] = 120, ["Level"] = 3 }, OnDisk());
    }
}
