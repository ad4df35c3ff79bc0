/*
 * Breaks a store file, or the place where it should be, and checks what SqlitePreferenceStore.Open
 * makes of it. Breakers and Blockers map a case name to the action that prepares a TempFolder, and
 * the theories receive only the names and look the action up. A broken file must be moved aside
 * with its bytes intact and replaced by an empty store. Where no file can be made, a memory store
 * must take over and leave the files on disk unchanged. In both situations the log gets exactly
 * one line.
 */
using Microsoft.Data.Sqlite;

namespace Pebble.Tests.Prefs;

/// <summary>A store file that cannot be read must not take the game down, nor be written over.</summary>
public sealed class UnreadableStoreTests
{
    private static GameLog QuietLog() => new() { EchoToConsole = false };

    /// <summary>
    /// Changes the file behind the store's back. Pooling is off because a pooled connection would
    /// keep the file open after Dispose and get in the way of the later reads and moves.
    /// </summary>
    private static void RunSql(string file, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Closes the store before returning, so the caller can edit the file directly. The type check
    /// matters because a memory store would leave no file to break.
    /// </summary>
    private static void WriteRealStore(string folder, int keys)
    {
        using var store = SqlitePreferenceStore.Open(folder, QuietLog());
        Assert.IsType<SqlitePreferenceStore>(store);
        for (var i = 0; i < keys; i++) store.SetString($"key-{i}", $"a value long enough to fill pages {i}");
    }

    /// <summary>
    /// A fixed seed gives the same bytes on every run, and different seeds keep the files of one
    /// case distinguishable.
    /// </summary>
    private static byte[] RandomBytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Each case leaves a broken store in the folder.</summary>
    private static readonly Dictionary<string, Action<TempFolder>> Breakers = new()
    {
        ["random bytes"] = f => File.WriteAllBytes(f.StoreFile, RandomBytes(1, 8192)),
        ["random bytes with journal files"] = f =>
        {
            // The suffixes are the ones SQLite itself uses for a database's side files, so all
            // three files have to move together.
            File.WriteAllBytes(f.StoreFile, RandomBytes(2, 8192));
            File.WriteAllBytes(f.StoreFile + "-wal", RandomBytes(3, 4096));
            File.WriteAllBytes(f.StoreFile + "-shm", RandomBytes(4, 32768));
        },
        ["short text file"] = f => File.WriteAllText(f.StoreFile, "volume=7\n"),
        ["truncated database"] = f =>
        {
            // 2000 rows make the file longer than 8 * 4096 = 32768 bytes, so cutting it in half
            // loses whole pages that the remaining half still refers to.
            WriteRealStore(f.Path, 2000);
            using var stream = new FileStream(f.StoreFile, FileMode.Open);
            Assert.True(stream.Length > 8 * 4096, "the store should span many pages");
            stream.SetLength(stream.Length / 2);
        },
        ["damaged list of free pages"] = f =>
        {
            // SQLite reads every row of such a file without complaint; only a structural check sees it.
            WriteRealStore(f.Path, 2000);
            // Keys compare as text, so only key-0 and key-1 stay: "key-10" already sorts after
            // "key-1". The pages emptied by this go to SQLite's list of free pages.
            RunSql(f.StoreFile, "DELETE FROM prefs WHERE key > 'key-1'");
            var bytes = File.ReadAllBytes(f.StoreFile);
            // The file header stores its numbers with the high byte first, so the bytes 0x10 0x00
            // give a page size of 4096.
            var pageSize = (bytes[16] << 8) | bytes[17];
            var trunk = (bytes[32] << 24) | (bytes[33] << 16) | (bytes[34] << 8) | bytes[35];
            Assert.True(trunk > 1, "the deletes should have freed pages");
            // Pages count from 1, hence trunk - 1: with pages of 4096 bytes, page 3 starts at
            // offset 8192. Only the start of the list page is overwritten, and the rows stay
            // whole.
            bytes.AsSpan((trunk - 1) * pageSize, 8).Fill(0xFF);
            File.WriteAllBytes(f.StoreFile, bytes);
        },
        ["database of another program"] = f =>
            RunSql(f.StoreFile, "CREATE TABLE settings (name TEXT, data BLOB); INSERT INTO settings VALUES ('volume', x'07');"),
        ["our table name with case-insensitive keys"] = f =>
            RunSql(f.StoreFile, "CREATE TABLE prefs (key TEXT PRIMARY KEY COLLATE NOCASE NOT NULL, kind INTEGER NOT NULL, int_value INTEGER NOT NULL, text_value TEXT NOT NULL) WITHOUT ROWID"),
        ["our table beside another"] = f =>
        {
            WriteRealStore(f.Path, 3);
            RunSql(f.StoreFile, "CREATE TABLE scores (value INTEGER)");
        },
        ["a value of unknown kind"] = f =>
        {
            // One bad row out of three is enough: the test expects the whole file to be set aside
            // and no row to be carried over.
            WriteRealStore(f.Path, 3);
            RunSql(f.StoreFile, "UPDATE prefs SET kind = 9 WHERE key = 'key-1'");
        },
        ["an int too large for 32 bits"] = f =>
        {
            // 1099511627776 is 2^40, which fits SQLite's 64-bit integer but not an int. The row
            // was written as a string, so its kind has to change along with the number.
            WriteRealStore(f.Path, 3);
            RunSql(f.StoreFile, "UPDATE prefs SET kind = 0, int_value = 1099511627776 WHERE key = 'key-2'");
        },
    };

    public static TheoryData<string> BrokenStores => new(Breakers.Keys);

    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void ABrokenStoreIsMovedAsideWithOneLogLineAndAnEmptyStoreReplacesIt(string broken)
    {
        using var folder = new TempFolder();
        Breakers[broken](folder);
        // Taken after the breaking and before the open, since these are the bytes the moved files
        // must still have. The empty suffix stands for the store file itself.
        var original = new Dictionary<string, byte[]>();
        foreach (var suffix in (string[])["", "-wal", "-shm"])
            if (File.Exists(folder.StoreFile + suffix)) original[suffix] = File.ReadAllBytes(folder.StoreFile + suffix);

        var log = QuietLog();
        using (var store = SqlitePreferenceStore.Open(folder.Path, log))
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.Empty(store.Snapshot());
            store.SetInt("after", 42);
            store.SetString("name", "Ann");
        }

        // The pattern also matches side files that were moved along, so they are filtered out to
        // leave the one main file.
        var moved = Assert.Single(Directory.GetFiles(folder.Path, SqlitePreferenceStore.FileName + ".corrupt-*"),
            f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        foreach (var (suffix, bytes) in original)
        {
            Assert.True(File.Exists(moved + suffix), $"{suffix} was not moved along");
            // The -shm file is SQLite's shared-memory index, rebuilt by whoever reads; it holds no data.
            if (suffix != "-shm") Assert.Equal(bytes, File.ReadAllBytes(moved + suffix));
        }

        var line = Assert.Single(log.Lines);
        // The store's path is also the beginning of the moved file's path. The space after it
        // makes sure that the line names the store file itself and not only the moved one.
        Assert.Contains(folder.StoreFile + " ", line);
        Assert.Contains(moved + " ", line);

        var laterLog = QuietLog();
        using var reopened = SqlitePreferenceStore.Open(folder.Path, laterLog);
        Assert.IsType<SqlitePreferenceStore>(reopened);
        Assert.Equal(42, reopened.GetInt("after"));
        Assert.Equal("Ann", reopened.GetString("name"));
        Assert.Empty(laterLog.Lines);
        // Compared once more after the new store has been written and reopened, to show that none
        // of this touched the file set aside.
        Assert.Equal(original[""], File.ReadAllBytes(moved));
    }

    [Fact]
    public void TwoBrokenStoresInARowKeepBothFiles()
    {
        using var folder = new TempFolder();
        var first = RandomBytes(10, 5000);
        var second = RandomBytes(11, 6000);

        File.WriteAllBytes(folder.StoreFile, first);
        SqlitePreferenceStore.Open(folder.Path, QuietLog()).Dispose();
        // Overwrites the fresh store that the first open left behind. The two opens follow each
        // other closely, so a name for the moved file that could repeat would lose one of them.
        File.WriteAllBytes(folder.StoreFile, second);
        SqlitePreferenceStore.Open(folder.Path, QuietLog()).Dispose();

        var kept = Directory.GetFiles(folder.Path, SqlitePreferenceStore.FileName + ".corrupt-*")
            .Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        // Matched by content, because the order in which GetFiles lists the files is not
        // guaranteed.
        Assert.Contains(kept, b => b.AsSpan().SequenceEqual(first));
        Assert.Contains(kept, b => b.AsSpan().SequenceEqual(second));
    }

    /// <summary>
    /// Each case leaves a folder where no store file can be made; the flag says whether permissions do
    /// it. (A read-only folder that already holds a store is read: see <see cref="TroubledDiskTests"/>.)
    /// </summary>
    private static readonly Dictionary<string, (bool NeedsPermissions, Func<TempFolder, string> Prepare)> Blockers = new()
    {
        ["folder path runs through a file"] = (false, f =>
        {
            File.WriteAllText(f.Combine("blocker"), "not a folder");
            return f.Combine("blocker", "Quillo");
        }
        ),
        ["store file name taken by a folder"] = (false, f =>
        {
            Directory.CreateDirectory(f.StoreFile);
            return f.Path;
        }
        ),
        ["read-only folder"] = (true, f =>
        {
            // A subfolder is locked and not the temp folder itself; TempFolder.Dispose gives the
            // permission back before deleting.
            var dir = f.Combine("locked");
            Directory.CreateDirectory(dir);
            LockFolder(dir);
            return dir;
        }
        ),
    };

    /// <summary>
    /// Does nothing on Windows, where CanWriteIn then finds the folder writable and the case is
    /// skipped.
    /// </summary>
    private static void LockFolder(string dir)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Tries a real write, since permission bits do not tell whether the user is root. Only a
    /// refusal of access counts as no; another error fails the test. The probe is deleted, so it
    /// does not show up in the later listing.
    /// </summary>
    private static bool CanWriteIn(string dir)
    {
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static TheoryData<string> BlockedFolders => new(Blockers.Keys);

    [Theory]
    [MemberData(nameof(BlockedFolders))]
    public void WithNoWayToMakeAStoreTheGameGetsAMemoryStoreAndOneLogLine(string blocked)
    {
        using var folder = new TempFolder();
        var (needsPermissions, prepare) = Blockers[blocked];
        var target = prepare(folder);
        if (needsPermissions && CanWriteIn(target))
            Assert.Skip("folder permissions do not stop this user (root ignores them)");
        // The File.Exists filter drops folders, so the comparison covers the files and their bytes
        // only.
        var before = Directory.GetFileSystemEntries(folder.Path, "*", SearchOption.AllDirectories)
            .Where(File.Exists).ToDictionary(p => p, File.ReadAllBytes);

        var log = QuietLog();
        using var store = SqlitePreferenceStore.Open(target, log);

        Assert.IsType<MemoryPreferenceStore>(store);
        store.SetInt("coins", 9);
        Assert.Equal(9, store.GetInt("coins"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(target, line);
        var after = Directory.GetFileSystemEntries(folder.Path, "*", SearchOption.AllDirectories)
            .Where(File.Exists).ToDictionary(p => p, File.ReadAllBytes);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, after[file]);
    }

    /// <summary>
    /// The reason in a log line is SQLite's own, worded as Microsoft.Data.Sqlite words its errors
    /// (the store talks to SQLite directly). Each case: a broken store or a blocked folder, and whether
    /// the store's first look at it is a read or an open for writing.
    /// </summary>
    [Theory]
    [InlineData("short text file", true)]
    [InlineData("random bytes", true)]
    [InlineData("truncated database", true)]
    [InlineData("store file name taken by a folder", false)]
    public void ALogLineGivesSQLitesReasonInTheLibrarysWords(string broken, bool read)
    {
        using var folder = new TempFolder();
        // The path returned by Prepare is ignored, so only a blocker that returns the temp folder
        // itself can be used as a row here.
        if (Breakers.TryGetValue(broken, out var breaker)) breaker(folder);
        else Blockers[broken].Prepare(folder);
        // Must run before the store's own open, which would move the broken file away and leave
        // the library nothing to fail on.
        var library = Assert.Throws<SqliteException>(() =>
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = folder.StoreFile,
                Mode = read ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            // A bad file can be opened without complaint, so a statement that reads its pages is
            // needed to bring out the error.
            command.CommandText = "PRAGMA quick_check";
            command.ExecuteScalar();
        });

        var log = QuietLog();
        SqlitePreferenceStore.Open(folder.Path, log).Dispose();

        // The library ends its message with a full stop, which the store leaves out inside the
        // brackets: "SQLite Error 26: 'file is not a database'." is expected without its last
        // character.
        Assert.Contains($"({library.Message.TrimEnd('.')})", Assert.Single(log.Lines));
    }
}
