using System.Globalization;
using SQLitePCL;

namespace Pebble;

/// <summary>
/// A failed SQLite call of the preference store, with SQLite's result code. Its message has the
/// form Microsoft.Data.Sqlite gives its own errors ("SQLite Error 5: 'database is locked'."), which
/// the store's log lines quote.
/// </summary>
internal sealed class SqliteError : Exception
{
    private const string MoreAbout = "For more information on this error code see https://www.sqlite.org/rescode.html";

    private SqliteError(string message, int code) : base(message) => Code = code;

    /// <summary>The result code the call returned.</summary>
    public int Code { get; }

    /// <summary>Throws for any result but success, a row or done; the message is the connection's own when it is about this result.</summary>
    public static void ThrowFor(int rc, sqlite3? db)
    {
        if (rc is raw.SQLITE_OK or raw.SQLITE_ROW or raw.SQLITE_DONE) return;
        var message = db is not null && !db.IsInvalid && rc == raw.sqlite3_errcode(db)
            ? raw.sqlite3_errmsg(db).utf8_to_string()
            : raw.sqlite3_errstr(rc).utf8_to_string() + " " + MoreAbout;
        throw new SqliteError(string.Format(CultureInfo.InvariantCulture, "SQLite Error {0}: '{1}'.", rc, message), rc);
    }
}
