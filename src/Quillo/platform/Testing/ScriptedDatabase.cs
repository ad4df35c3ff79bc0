using System.Text;

namespace Quillo.Testing;

/// <summary>
/// A hosted database that does what a test tells it. It holds one JSON tree; a read answers with the
/// node at its path at once, fails at once, or waits until the test ends it (on a thread of its own,
/// as a real client would, waiting for that thread so the game has its result when the call returns).
/// It is also what a game booted without a database gets: there every read ends unanswered (as when
/// a client shuts down), so the version check neither logs nor changes anything.
/// </summary>
public sealed class ScriptedDatabase : IHostedDatabase
{
    private static readonly Task<DataSnapshot> NoAnswer = Task.FromCanceled<DataSnapshot>(new CancellationToken(canceled: true));

    public enum Answer
    {
        /// <summary>Each read ends at once, cancelled: no answer and no failure.</summary>
        Unanswered,

        /// <summary>Each read ends at once with the node at its path.</summary>
        Now,

        /// <summary>Each read fails at once.</summary>
        Fail,

        /// <summary>Each read waits in <see cref="Held"/> until the test ends it.</summary>
        Hold,
    }

    private readonly object _gate = new();
    private readonly List<HeldRead> _held = new();
    private DataSnapshot _root = DataSnapshot.Empty("");
    private int _reads;

    public Answer Mode { get; set; } = Answer.Unanswered;

    /// <summary>The address the game last pointed the database at, and how often it did.</summary>
    public string? Url { get; private set; }

    public int UrlSets { get; private set; }

    public int ReadsStarted => Volatile.Read(ref _reads);

    /// <summary>Reads waiting for the test, oldest first.</summary>
    public HeldRead[] Held
    {
        get { lock (_gate) return _held.ToArray(); }
    }

    /// <summary>The whole database from now on, as JSON ("null" for none).</summary>
    public void SetJson(string json) => _root = DataSnapshot.Parse(Encoding.UTF8.GetBytes(json), "");

    public void SetDatabaseUrl(string url)
    {
        Url = url;
        UrlSets++;
    }

    public DatabaseReference GetReference(string path) => new Reference(this, path);

    private Task<DataSnapshot> Read(string path)
    {
        Interlocked.Increment(ref _reads);
        switch (Mode)
        {
            case Answer.Fail: return Task.FromException<DataSnapshot>(new DatabaseReadException("the test fails every read"));
            case Answer.Hold:
                var held = new HeldRead(this, path);
                lock (_gate) _held.Add(held);
                return held.Task;
            case Answer.Now: return Task.FromResult(_root.Child(path));
            default: return NoAnswer;
        }
    }

    private void Forget(HeldRead read)
    {
        lock (_gate) _held.Remove(read);
    }

    /// <summary>A read the test ends: with the tree as it is then, or with a failure.</summary>
    public sealed class HeldRead
    {
        private readonly ScriptedDatabase _database;
        private readonly TaskCompletionSource<DataSnapshot> _result = new();

        internal HeldRead(ScriptedDatabase database, string path)
        {
            _database = database;
            Path = path;
        }

        public string Path { get; }

        public Task<DataSnapshot> Task => _result.Task;

        public void Succeed() => End(() => _result.SetResult(_database._root.Child(Path)));

        public void Fail() => End(() => _result.SetException(new DatabaseReadException("the test failed this read")));

        public void Cancel() => End(() => _result.SetCanceled());

        private void End(Action end)
        {
            _database.Forget(this);
            var worker = new Thread(() => end()) { IsBackground = true, Name = "scripted database" };
            worker.Start();
            worker.Join();
        }
    }

    private sealed class Reference(ScriptedDatabase database, string path) : DatabaseReference(path)
    {
        public override Task<DataSnapshot> GetValueAsync() => database.Read(Path);
    }
}
