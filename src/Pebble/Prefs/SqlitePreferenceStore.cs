using System.Diagnostics;
using System.Globalization;
using SQLitePCL;

namespace Pebble;

/// <summary>
/// The preference store on disk: one SQLite database, <see cref="FileName"/> in the data folder, in
/// WAL mode with <c>synchronous=FULL</c>, so a saved value is on disk when its call returns. All rows
/// are read into memory at open; reads never touch the disk.
/// </summary>
/// <remarks>
/// <para>Use <see cref="Open"/>: it never throws. Only a file that SQLite reports as damaged or as no
/// database (or that holds another program's tables) is moved aside to
/// <c>prefs.db.corrupt-yyyyMMdd-HHmmss</c> (with its -wal and -shm files) for an empty store. A file
/// that is fine but cannot be used just now (a read-only folder, no permission, a full disk, another
/// program holding it) is never touched: the game plays on from what could be read, keeps its changes
/// in memory and saves them once the disk takes them. Each case writes one line to the log.</para>
/// <para>A save never waits for a lock: it takes SQLite's write lock without a busy timeout, and if
/// another program holds it the values stay pending until the next try.</para>
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>Name of the database file inside the data folder.</summary>
    public const string FileName = "prefs.db";

    private const long KindInt = 0;
    private const long KindString = 1;

    // Compared verbatim with what the file holds: any other layout (another program's table, a
    // case-insensitive key) is a foreign file, not ours to write into.
    private const string TableSql =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER NOT NULL, text_value TEXT NOT NULL) WITHOUT ROWID";

    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, int_value, text_value) VALUES (?1, ?2, ?3, ?4) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";

    // Between writes, a locked or full disk is tried again twice a second, not every frame.
    private static readonly long RetryTicks = Stopwatch.Frequency / 2;

    // While opening, a statement another program keeps waiting is tried again for at most this long;
    // saves never wait.
    private static readonly long OpenWaitTicks = Stopwatch.Frequency;
    private const int OpenRetryMs = 10;

    private readonly PreferenceCache _cache;
    private readonly GameLog _log;
    private readonly object _gate = new();
    private sqlite3? _connection;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _upsert;
    private bool _failing;
    private long _nextTry;
    private bool _disposed;

    static SqlitePreferenceStore() => Batteries_V2.Init();

    private SqlitePreferenceStore(string path, sqlite3? connection, Dictionary<string, PreferenceValue> values, GameLog log)
    {
        Path = path;
        _cache = new PreferenceCache(values);
        _log = log;
        if (connection is null)
        {
            // Opened without a way to save: the open has said why; the next try comes a while later.
            _failing = true;
            _nextTry = Stopwatch.GetTimestamp() + RetryTicks;
        }
        else
        {
            Attach(connection);
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="folder"/>, creating the folder if needed. Never
    /// throws. A damaged file is moved aside and replaced by an empty store; a file that is fine but
    /// cannot be written gives a store that reads it and keeps changes in memory until they can be
    /// saved; a file that cannot be read, or a folder where no store can be made, gives a
    /// <see cref="MemoryPreferenceStore"/> and leaves the file as it is. Each of these cases writes
    /// exactly one line to <paramref name="log"/>.
    /// </summary>
    public static IPreferenceStore Open(string folder, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);

        string path;
        try
        {
            folder = System.IO.Path.GetFullPath(folder);
            path = System.IO.Path.Combine(folder, FileName);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            log.Write($"Preference store in {folder} could not be created ({Reason(e)}); progress is kept in memory for this run only");
            return new MemoryPreferenceStore();
        }

        var existed = File.Exists(path);
        Dictionary<string, PreferenceValue>? values = null;
        if (existed)
        {
            // Look before writing: switching the journal mode or creating the table would change a
            // file that turns out not to be ours, and a read-only look never checkpoints a journal into it.
            try
            {
                values = ReadFile(path);
            }
            catch (Exception e) when (IsDamaged(e))
            {
                return MoveAsideAndStartEmpty(path, Reason(e), log);
            }
            catch (Exception e)
            {
                log.Write($"Progress cannot be read from {path}: {Explain(e)}; the file is left as it is and the game plays from an empty profile kept in memory");
                return new MemoryPreferenceStore();
            }
        }

        try
        {
            var connection = OpenWritable(path, out _);
            try
            {
                return new SqlitePreferenceStore(path, connection, ReadAll(connection), log);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        catch (Exception e) when (existed && IsDamaged(e))
        {
            return MoveAsideAndStartEmpty(path, Reason(e), log);
        }
        catch (Exception e) when (values is not null)
        {
            log.Write($"Progress cannot be saved to {path}: {Explain(e)}; the game plays on with the stored progress and keeps changes in memory until they can be saved");
            return new SqlitePreferenceStore(path, null, values, log);
        }
        catch (Exception e)
        {
            log.Write($"Preference store {path} could not be opened ({Reason(e)}); progress is kept in memory for this run only");
            return new MemoryPreferenceStore();
        }
    }

    private static IPreferenceStore MoveAsideAndStartEmpty(string path, string reason, GameLog log)
    {
        string moved;
        try
        {
            moved = MoveAside(path);
        }
        catch (Exception e)
        {
            log.Write($"Preference store {path} could not be read ({reason}) nor moved aside ({Reason(e)}); left it untouched and kept progress in memory for this run only");
            return new MemoryPreferenceStore();
        }

        try
        {
            var connection = OpenWritable(path, out _);
            log.Write($"Preference store {path} could not be read ({reason}); moved it to {moved} and started with an empty store");
            return new SqlitePreferenceStore(path, connection, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), log);
        }
        catch (Exception e)
        {
            log.Write($"Preference store {path} could not be read ({reason}); moved it to {moved}, but a new store could not be created ({Reason(e)}); progress is kept in memory for this run only");
            return new MemoryPreferenceStore();
        }
    }

    /// <summary>
    /// Whether the file itself is bad: SQLite calls it damaged or no database, or it holds what this
    /// store did not write. Anything else (permissions, a full disk, a lock) says nothing about the
    /// file, and must not cost the player their progress.
    /// </summary>
    private static bool IsDamaged(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteError s => (s.Code & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB,
        _ => false,
    };

    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        File.Move(path, target);
        // The journal files go along under the names SQLite expects, so the moved copy opens whole.
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    /// <summary>Why a file that is not damaged cannot be used, in a player's words, with SQLite's own.</summary>
    private static string Explain(Exception e) => e is SqliteError s ? Explain(s.Code, Reason(s)) : Reason(e);

    private static string Explain(int code, string message) => (code & 0xFF) switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => $"another program holds the file ({message})",
        raw.SQLITE_FULL => $"the disk is full ({message})",
        raw.SQLITE_READONLY => $"the file or its folder is read-only ({message})",
        raw.SQLITE_CANTOPEN or raw.SQLITE_PERM or raw.SQLITE_AUTH => $"the file cannot be opened ({message})",
        raw.SQLITE_IOERR => $"the disk reports an error, perhaps because it is full ({message})",
        _ => message,
    };

    /// <summary>Checks and reads the file without writing to it.</summary>
    private static Dictionary<string, PreferenceValue> ReadFile(string path)
    {
        if (new FileInfo(path).Length == 0) return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            return ReadSource(DataSource(path, immutable: false));
        }
        catch (SqliteError first) when (!IsDamaged(first) && (first.Code & 0xFF) is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED) && !HasJournal(path))
        {
            // Even a read needs the journal's index file, which a read-only folder or a full disk will
            // not let SQLite make. With no journal, the file alone holds every value: read it as it lies.
            try
            {
                return ReadSource(DataSource(path, immutable: true));
            }
            catch (SqliteError second) when (!IsDamaged(second))
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
                throw;
            }
        }
    }

    /// <summary>Whether a journal holds writes not yet in the main file (a run that was killed).</summary>
    private static bool HasJournal(string path)
    {
        var journal = new FileInfo(path + "-wal");
        return journal.Exists && journal.Length > 0;
    }

    private static Dictionary<string, PreferenceValue> ReadSource(string dataSource)
    {
        using var check = Connect(dataSource, raw.SQLITE_OPEN_READONLY);
        CheckIntegrity(check);
        return CheckLayout(check) ? ReadAll(check) : new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private static string DataSource(string path, bool immutable) =>
        immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;

    /// <summary>A connection that can save: WAL, full sync, no busy wait, our table in place (<paramref name="created"/> when it was not).</summary>
    private static sqlite3 OpenWritable(string path, out bool created)
    {
        var connection = Connect(path, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
        try
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "PRAGMA busy_timeout = 0");
            created = !CheckLayout(connection);
            if (created) Execute(connection, TableSql);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the file straight through SQLite. The ADO.NET layer over it would bring its connection
    /// string parser and the framework's data and component-model libraries into every start, for
    /// the handful of statements run here.
    /// </summary>
    private static sqlite3 Connect(string dataSource, int flags)
    {
        if (dataSource.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) flags |= raw.SQLITE_OPEN_URI;
        var rc = raw.sqlite3_open_v2(dataSource, out var db, flags, null);
        if (rc == raw.SQLITE_OK) return db;
        try { SqliteError.ThrowFor(rc, db); }
        finally { db.Dispose(); }
        throw new InvalidOperationException($"SQLite could not open {dataSource} ({rc})");
    }

    private static void Execute(sqlite3 connection, string sql)
    {
        var deadline = Stopwatch.GetTimestamp() + OpenWaitTicks;
        using var statement = PrepareWaiting(connection, sql, deadline);
        while (StepWaiting(connection, statement, ref deadline)) { }
    }

    private static void CheckIntegrity(sqlite3 connection)
    {
        var deadline = Stopwatch.GetTimestamp() + OpenWaitTicks;
        using var statement = PrepareWaiting(connection, "PRAGMA quick_check", deadline);
        var result = StepWaiting(connection, statement, ref deadline) && raw.sqlite3_column_type(statement, 0) == raw.SQLITE_TEXT ? Text(statement, 0) : null;
        if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
    }

    /// <summary>True when the file holds our table, false when it holds no table yet; throws for anything else.</summary>
    private static bool CheckLayout(sqlite3 connection)
    {
        var deadline = Stopwatch.GetTimestamp() + OpenWaitTicks;
        var tables = new List<(string Name, string? Sql)>();
        using (var statement = PrepareWaiting(connection, "SELECT name, sql FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'", deadline))
            while (StepWaiting(connection, statement, ref deadline)) tables.Add((Text(statement, 0) ?? "", Text(statement, 1)));

        if (tables.Count == 0) return false;
        if (tables.Count == 1 && tables[0].Name == "prefs" && tables[0].Sql == TableSql) return true;
        var names = string.Join(", ", tables.ConvertAll(t => t.Name));
        throw new InvalidDataException($"unexpected table layout: {names}");
    }

    private static Dictionary<string, PreferenceValue> ReadAll(sqlite3 connection)
    {
        var deadline = Stopwatch.GetTimestamp() + OpenWaitTicks;
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var statement = PrepareWaiting(connection, "SELECT key, kind, int_value, text_value FROM prefs", deadline);
        while (StepWaiting(connection, statement, ref deadline))
        {
            var key = Text(statement, 0) ?? "";
            var kind = raw.sqlite3_column_int64(statement, 1);
            var number = raw.sqlite3_column_int64(statement, 2);
            var text = Text(statement, 3) ?? "";
            if (kind == KindInt && number is >= int.MinValue and <= int.MaxValue)
                values[key] = PreferenceValue.Of((int)number);
            else if (kind == KindString)
                values[key] = PreferenceValue.Of(text);
            else
                throw new InvalidDataException($"key '{key}' holds an invalid value (kind {kind}, number {number})");
        }
        return values;
    }

    private static string? Text(sqlite3_stmt statement, int column) =>
        raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(statement, column).utf8_to_string();

    private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>Prepares a statement of the open, trying again while another program keeps the schema locked, until <paramref name="deadline"/>.</summary>
    private static sqlite3_stmt PrepareWaiting(sqlite3 db, string sql, long deadline)
    {
        int rc;
        sqlite3_stmt statement;
        while (IsBusy(rc = raw.sqlite3_prepare_v2(db, sql, out statement)) && Stopwatch.GetTimestamp() < deadline)
        {
            statement.Dispose();
            Thread.Sleep(OpenRetryMs);
        }
        if (rc != raw.SQLITE_OK)
        {
            statement.Dispose();
            SqliteError.ThrowFor(rc, db);
        }
        return statement;
    }

    /// <summary>
    /// One step of a statement of the open: true at a row, false when done. Before its first row it
    /// waits out another program until <paramref name="deadline"/>; once rows came, trying again would
    /// start them over, so <paramref name="deadline"/> is spent.
    /// </summary>
    private static bool StepWaiting(sqlite3 db, sqlite3_stmt statement, ref long deadline)
    {
        int rc;
        while (IsBusy(rc = raw.sqlite3_step(statement)) && Stopwatch.GetTimestamp() < deadline)
        {
            raw.sqlite3_reset(statement);
            Thread.Sleep(OpenRetryMs);
        }
        if (rc == raw.SQLITE_ROW)
        {
            deadline = 0;
            return true;
        }
        if (rc == raw.SQLITE_DONE) return false;
        SqliteError.ThrowFor(rc, db);
        return false;
    }

    private void Attach(sqlite3 connection)
    {
        _begin = Prepare(connection, "BEGIN IMMEDIATE");
        _commit = Prepare(connection, "COMMIT");
        _upsert = Prepare(connection, UpsertSql);
        _connection = connection;
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        SqliteError.ThrowFor(rc, db);
        return statement;
    }

    public int GetInt(string key)
    {
        lock (_gate) return _cache.GetInt(key);
    }

    public string GetString(string key)
    {
        lock (_gate) return _cache.GetString(key);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    private void Set(string key, PreferenceValue value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_cache.Set(key, value) && !_cache.InGroup) Save(throttled: false);
        }
    }

    public void Group(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _cache.BeginGroup();
        }
        var completed = false;
        try
        {
            writes();
            completed = true;
        }
        finally
        {
            lock (_gate)
                if (_cache.EndGroup(completed)) Save(throttled: false);
        }
    }

    public bool IsSaved(string key)
    {
        lock (_gate) return _cache.IsSaved(key);
    }

    public void SavePending(bool now = false)
    {
        lock (_gate) Save(throttled: !now);
    }

    /// <summary>
    /// Commits every value not on disk yet, all in one transaction; a failure keeps them for the next
    /// try. A write always tries; the frame's <paramref name="throttled"/> retry waits a while after a failure.
    /// </summary>
    private void Save(bool throttled)
    {
        if (_disposed || _cache.InGroup || _cache.Unsaved.Count == 0) return;
        var now = Stopwatch.GetTimestamp();
        if (_failing && throttled && now < _nextTry) return;

        var problem = EnsureConnection() ?? Commit();
        if (problem is null)
        {
            if (_failing) _log.Write($"Progress is saved to {Path} again: {_cache.Unsaved.Count.ToString(CultureInfo.InvariantCulture)} values kept in memory are on disk now");
            _cache.Unsaved.Clear();
            _failing = false;
            return;
        }
        // One line for a run of failures, not one per write.
        if (!_failing) _log.Write($"Progress cannot be saved to {Path}: {problem}; changes are kept in memory and saved as soon as the disk takes them");
        _failing = true;
        _nextTry = now + RetryTicks;
    }

    /// <summary>Makes the connection of a store opened without one; null when there is one, else why not.</summary>
    private string? EnsureConnection()
    {
        if (_connection is not null) return null;
        try
        {
            var connection = OpenWritable(Path, out var created);
            try
            {
                Attach(connection);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            // A file made anew (the old one went away meanwhile) gets every value, not just the changes.
            if (created) _cache.MarkAllUnsaved();
            return null;
        }
        catch (Exception e)
        {
            return Explain(e);
        }
    }

    private string? Commit()
    {
        var db = _connection!;
        if (Step(db, _begin!) is { } busy) return busy;
        foreach (var key in _cache.Unsaved)
        {
            _cache.TryGet(key, out var value);
            var upsert = _upsert!;
            raw.sqlite3_bind_text(upsert, 1, key);
            raw.sqlite3_bind_int64(upsert, 2, value.IsString ? KindString : KindInt);
            raw.sqlite3_bind_int64(upsert, 3, value.Int);
            raw.sqlite3_bind_text(upsert, 4, value.Text);
            if (Step(db, upsert) is { } failed) return RolledBack(db, failed);
        }
        return Step(db, _commit!) is { } notCommitted ? RolledBack(db, notCommitted) : null;
    }

    /// <summary>Runs a statement once; null when it succeeded, else the reason.</summary>
    private static string? Step(sqlite3 db, sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        string? problem = null;
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
            problem = Explain(raw.sqlite3_extended_errcode(db), raw.sqlite3_errmsg(db).utf8_to_string().TrimEnd('.'));
        raw.sqlite3_reset(statement);
        return problem;
    }

    private static string RolledBack(sqlite3 db, string problem)
    {
        if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
        return problem;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_gate) return _cache.Snapshot();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            Save(throttled: false);
            _disposed = true;
            _begin?.Dispose();
            _commit?.Dispose();
            _upsert?.Dispose();
            _connection?.Dispose();
        }
    }
}
