using System.Collections.Concurrent;
using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// The app version check. While the home screen is open, every fixed step reads the version record
/// of the hosted database and compares the minimum and current versions of the running platform
/// with this application's version: below the minimum the hard update prompt shows (again after
/// every result), between the minimum and the current version the soft one (until the player closes
/// it). Reads end away from the main thread; each result is handed over to the main thread and
/// applied there, in the order the reads ended, and dropped once this controller has gone.
/// </summary>
/// <remarks>
/// Every version, the record's and the application's (see <see cref="ParseVersion"/>), is read as a
/// plain decimal number in the invariant culture ("1.2" is one point two on every machine; "1,2" is
/// not a number), so a comma-decimal or dot-grouping locale cannot turn 1.2 into 12.
/// </remarks>
public sealed partial class HomeScript
{
    private const string VersionRecord = "VersionManagement";

    private float androidMinVersion;
    private float iOSMinVersion;
    private float androidCurrentVersion;
    private float iOSCurrentVersion;
    private string androidHardUpdateMsg = "";
    private string androidSoftUpdateMsg = "";
    private string iOSHardUpdateMsg = "";
    private string iOSSoftUpdateMsg = "";

    /// <summary>Ended reads, in the order they ended, waiting for the main thread.</summary>
    private readonly ConcurrentQueue<Task<DataSnapshot>> _versionReads = new();
    private MainThreadQueue? _mainThread;
    private Action? _applyVersionRead;

    private static readonly Action<Task<DataSnapshot>, object?> VersionReadEnded = static (read, home) => ((HomeScript)home!).VersionReadArrived(read);

    /// <summary>The eight values last read from the record, in the record's order.</summary>
    internal (float, float, float, float, string, string, string, string) VersionRecordFields =>
        (androidMinVersion, iOSMinVersion, androidCurrentVersion, iOSCurrentVersion, androidHardUpdateMsg, androidSoftUpdateMsg, iOSHardUpdateMsg, iOSSoftUpdateMsg);

    /// <summary>
    /// One fixed step's read of the version record: start it and return. Nothing is allocated here
    /// beyond what the database client needs and, for a read that has not ended yet, its continuation.
    /// </summary>
    private void CheckAppVersion()
    {
        _mainThread ??= App.Current.MainThread;
        _applyVersionRead ??= ApplyVersionRead;
        var database = Platform.Database;
        database.SetDatabaseUrl(GameSettings.Current.database_URL);
        var read = database.GetReference(VersionRecord).GetValueAsync();
        if (read.IsCompleted) VersionReadArrived(read);
        else read.ContinueWith(VersionReadEnded, this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // On whichever thread ended the read: queued, then applied by the main thread.
    private void VersionReadArrived(Task<DataSnapshot> read)
    {
        _versionReads.Enqueue(read);
        _mainThread!.Post(_applyVersionRead!);
    }

    private void ApplyVersionRead()
    {
        if (!_versionReads.TryDequeue(out var read)) return;
        if (read.IsFaulted)
        {
            _ = read.Exception;
            if (this.Exists()) Debug.Log("Crashed...!!");
            return;
        }
        if (read.IsCanceled || !this.Exists()) return;
        ApplyVersionRecord(read.Result);
    }

    /// <summary>One read's record: the eight values in order, then the prompt the platform's values call for.</summary>
    private void ApplyVersionRecord(DataSnapshot record)
    {
        Debug.Log("Successss...!!");
        // Each value is stored as it is read; an entry that cannot be read ends the handling there.
        if (!ReadVersion(record, "Android/MinVersion", ref androidMinVersion)) return;
        if (!ReadVersion(record, "iOS/MinVersion", ref iOSMinVersion)) return;
        if (!ReadVersion(record, "Android/CurrentVersion", ref androidCurrentVersion)) return;
        if (!ReadVersion(record, "iOS/CurrentVersion", ref iOSCurrentVersion)) return;
        if (!ReadMessage(record, "Android/HardMessage", ref androidHardUpdateMsg)) return;
        if (!ReadMessage(record, "Android/SoftMessage", ref androidSoftUpdateMsg)) return;
        if (!ReadMessage(record, "iOS/HardMessage", ref iOSHardUpdateMsg)) return;
        if (!ReadMessage(record, "iOS/SoftMessage", ref iOSSoftUpdateMsg)) return;

        var android = Platform.IsAndroid;
        var min = android ? androidMinVersion : iOSMinVersion;
        var current = android ? androidCurrentVersion : iOSCurrentVersion;
        var hardMessage = android ? androidHardUpdateMsg : iOSHardUpdateMsg;
        var softMessage = android ? androidSoftUpdateMsg : iOSSoftUpdateMsg;
        var dev = deviceVersion;

        if (min > dev)
        {
            Debug.Log("Hard update");
            ShowUpdatePanel(hard: true, hardMessage);
        }
        else if (min < dev && current > dev)
        {
            Debug.Log("Soft update");
            if (Prefs.GetInt(ResourceManager.ShowAppUpdate) == 0) ShowUpdatePanel(hard: false, softMessage);
            else appUpdatepanel?.SetActive(false);
        }
    }

    /// <summary>The panel first, then its hard-only and soft-only content, then the message.</summary>
    private void ShowUpdatePanel(bool hard, string message)
    {
        if (appUpdatepanel is not { } panel) return;
        panel.SetActive(true);
        panel.Transform.ChildAt(0, 1)?.GameObject.SetActive(hard);
        panel.Transform.ChildAt(0, 2)?.GameObject.SetActive(!hard);
        if (panel.Transform.ChildAt(0, 3)?.GameObject.GetComponent<Label>() is { } label) label.Text = message;
    }

    /// <summary>
    /// A version entry: a number, or a text holding a decimal number, as single precision; an absent
    /// entry is 0. False for anything else (a text that is no number, a flag, a value too large).
    /// </summary>
    private static bool ReadVersion(DataSnapshot record, string path, ref float field)
    {
        switch (record.Child(path).Value)
        {
            case null:
                field = 0f;
                return true;
            case double d when float.IsFinite((float)d):
                field = (float)d;
                return true;
            case string s when TryParseVersion(s, out var v):
                field = v;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A message entry in its text form; false when it is absent.</summary>
    private static bool ReadMessage(DataSnapshot record, string path, ref string field)
    {
        if (record.Child(path).ValueText is not { } text) return false;
        field = text;
        return true;
    }

    /// <summary>A version written as a plain decimal number ("1.2", " 2 ", "1e0"), in the invariant culture.</summary>
    internal static bool TryParseVersion(string text, out float version) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out version) && float.IsFinite(version);
}
