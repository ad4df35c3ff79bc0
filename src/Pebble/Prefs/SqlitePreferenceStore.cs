using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Pebble;

/// <summary>
/// The preference store on disk: one SQLite database, <see cref="FileName"/> in the data folder,
/// in WAL mode with <c>synchronous=FULL</c> so that a write is on disk when its call returns. All
/// rows are read into memory at open; reads never touch the disk. Call it from one thread at a time
/// (the main thread); a lock keeps a stray call from another thread from corrupting the cache.
/// </summary>
/// <remarks>
/// Use <see cref="Open"/>: it never throws. A file that cannot be read is moved aside to
/// <c>prefs.db.corrupt-yyyyMMdd-HHmmss</c> (with its -wal and -shm files) and the game starts with an
/// empty store; if no store can be made at all, the game gets a <see cref="MemoryPreferenceStore"/>.
/// Either way the log gets one line saying what happened.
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

    private static readonly object BoxedKindInt = KindInt;
    private static readonly object BoxedKindString = KindString;
    private static readonly object BoxedZero = 0L;

    private readonly Dictionary<string, Entry> _values;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _kind;
    private readonly SqliteParameter _int;
    private readonly SqliteParameter _text;
    private readonly GameLog _log;
    private readonly object _gate = new();
    private bool _failing;
    private bool _disposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, Dictionary<string, Entry> values, GameLog log)
    {
        Path = path;
        _connection = connection;
        _values = values;
        _log = log;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _kind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _int = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _text = _upsert.Parameters.Add("$text", SqliteType.Text);
        _upsert.Prepare();
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="folder"/>, creating the folder if needed.
    /// Never throws: an unreadable file is moved aside and replaced by an empty store, and when no
    /// store can be created the result is a <see cref="MemoryPreferenceStore"/>; each case writes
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
            log.Write($"Preference store in {folder} could not be created ({Reason(e)}); preferences are kept in memory for this run only");
            return new MemoryPreferenceStore();
        }

        var existed = File.Exists(path);
        try
        {
            return OpenFile(path, log);
        }
        catch (Exception e) when (existed && IsUnreadableFile(e))
        {
            return MoveAsideAndStartEmpty(path, Reason(e), log);
        }
        catch (Exception e)
        {
            log.Write($"Preference store {path} could not be opened ({Reason(e)}); preferences are kept in memory for this run only");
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
            log.Write($"Preference store {path} could not be read ({reason}) nor moved aside ({Reason(e)}); left it untouched and kept preferences in memory for this run only");
            return new MemoryPreferenceStore();
        }

        try
        {
            var store = OpenFile(path, log);
            log.Write($"Preference store {path} could not be read ({reason}); moved it to {moved} and started with an empty store");
            return store;
        }
        catch (Exception e)
        {
            log.Write($"Preference store {path} could not be read ({reason}); moved it to {moved}, but a new store could not be created ({Reason(e)}); preferences are kept in memory for this run only");
            return new MemoryPreferenceStore();
        }
    }

    // A busy or locked file belongs to another running copy of the game, and a full disk or a
    // failed allocation says nothing about the file: none of these may cost the player their file.
    private static bool IsUnreadableFile(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is not (5 or 6 or 7 or 9 or 13),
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

    private static string Reason(Exception e) => e is SqliteException s ? s.Message.TrimEnd('.') : e.Message.TrimEnd('.');

    private static SqlitePreferenceStore OpenFile(string path, GameLog log)
    {
        // Look before writing: switching the journal mode or creating the table would change a
        // file that turns out not to be ours, and a read-only look never checkpoints a journal into it.
        if (File.Exists(path) && new FileInfo(path).Length > 0)
        {
            using var check = Connect(path, SqliteOpenMode.ReadOnly);
            check.Open();
            CheckIntegrity(check);
            if (CheckLayout(check)) ReadAll(check);
        }

        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (!CheckLayout(connection)) Execute(connection, TableSql);
            var values = ReadAll(connection);
            return new SqlitePreferenceStore(path, connection, values, log);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Pooled connections keep the file open after Dispose, which would stop it being moved.
        Pooling = false,
    }.ToString());

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var result = command.ExecuteScalar() as string;
        if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
    }

    /// <summary>True when the file holds our table, false when it holds no table yet; throws for anything else.</summary>
    private static bool CheckLayout(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, sql FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'";
        var tables = new List<(string Name, string? Sql)>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) tables.Add((reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1)));

        if (tables.Count == 0) return false;
        if (tables.Count == 1 && tables[0].Name == "prefs" && tables[0].Sql == TableSql) return true;
        var names = string.Join(", ", tables.ConvertAll(t => t.Name));
        throw new InvalidDataException($"unexpected table layout: {names}");
    }

    private static Dictionary<string, Entry> ReadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var number = reader.GetInt64(2);
            var text = reader.GetString(3);
            if (kind == KindInt && number is >= int.MinValue and <= int.MaxValue)
                values[key] = new Entry(false, (int)number, "");
            else if (kind == KindString)
                values[key] = new Entry(true, 0, text);
            else
                throw new InvalidDataException($"key '{key}' holds an invalid value (kind {kind}, number {number})");
        }
        return values;
    }

    public int GetInt(string key)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && !e.IsString ? e.Int : 0;
    }

    public string GetString(string key)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.IsString ? e.Text : "";
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
            if (existed && !slot.IsString && slot.Int == value) return;
            slot = new Entry(false, value, "");
            Write(key, BoxedKindInt, value, "");
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
            if (existed && slot.IsString && slot.Text == value) return;
            slot = new Entry(true, 0, value);
            Write(key, BoxedKindString, 0, value);
        }
    }

    private void Write(string key, object kind, int number, string text)
    {
        _key.Value = key;
        _kind.Value = kind;
        _int.Value = number == 0 ? BoxedZero : number;
        _text.Value = text;
        try
        {
            // Autocommit: the upsert is its own transaction, synced to disk before this returns.
            _upsert.ExecuteNonQuery();
            _failing = false;
        }
        catch (SqliteException e)
        {
            // The value stays in memory for this run; one line per run of failures, not one per write.
            if (!_failing)
                _log.Write($"Preference store {Path} could not save '{key}' ({Reason(e)}); changes are kept in memory until a save succeeds");
            _failing = true;
        }
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_gate)
        {
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            var result = new List<KeyValuePair<string, object>>(keys.Length);
            foreach (var key in keys)
            {
                var e = _values[key];
                result.Add(new KeyValuePair<string, object>(key, e.IsString ? e.Text : e.Int));
            }
            return result;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _upsert.Dispose();
            _connection.Dispose();
        }
    }

    private readonly record struct Entry(bool IsString, int Int, string Text);
}
