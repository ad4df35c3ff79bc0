/*
 * Drives JsonDatabaseClient against a VersionServer and a temporary folder. The constructor writes
 * the record file, starts the server on it and points the client at the server; a test then
 * changes the server's Behaviour or rewrites the file, and reads. Read only starts a read, so a
 * test can hold several open at once, while FailureOf awaits one that must fail and hands back its
 * message. Awaited reads carry a time limit, so a hang shows up as a failed test.
 */
using System.Text;
using Quillo.Tools;

namespace Quillo.Tests.platform;

/// <summary>
/// The hosted database client against the local version-record server (and against local files):
/// what it reads, what counts as a failed read, and how few requests a slow server sees.
/// </summary>
public sealed class DatabaseClientTests : IAsyncDisposable
{
    /// <summary>
    /// MinVersion is a JSON number and CurrentVersion a text, so a read that mixed up the two types
    /// would show; Notes is an explicit null.
    /// </summary>
    private const string Record = """
        {"Android": {"MinVersion": 1.3, "CurrentVersion": "1.4", "HardMessage": "Update now"},
         "iOS": {"MinVersion": 1.1, "Notes": null}}
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("quillo-db-").FullName;
    /// <summary>
    /// Locked on itself for adding and checking, because the client may log from a thread other
    /// than the test's.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly VersionServer _server;
    /// <summary>
    /// Not readonly, because some tests swap in a client with other limits. DisposeAsync disposes
    /// whichever client is here at the end.
    /// </summary>
    private JsonDatabaseClient _client;

    public DatabaseClientTests()
    {
        File.WriteAllText(RecordFile, Record);
        _server = new VersionServer(RecordFile, seed: 5);
        // The short timeout keeps the slow rows quick, and 4096 is the number the oversized rows
        // expect to find in the message.
        _client = NewClient(new DatabaseLimits { Timeout = TimeSpan.FromSeconds(1), MaxBodyBytes = 4096 });
    }

    /// <summary>
    /// Well-formed JSON whose 5000 letters alone exceed the 4096-byte limit, so its size is the one
    /// thing wrong with it.
    /// </summary>
    private static readonly string Oversized = "{\"Android\": {\"HardMessage\": \"" + new string('x', 5000) + "\"}}";

    private string RecordFile => Path.Combine(_folder, "VersionManagement.json");

    /// <summary>
    /// The folder given to the client is the base for relative file addresses: "file:Database"
    /// means the Database folder inside it.
    /// </summary>
    private JsonDatabaseClient NewClient(DatabaseLimits limits)
    {
        var client = new JsonDatabaseClient(limits, _folder, line =>
        {
            lock (_log) _log.Add(line);
        });
        client.SetDatabaseUrl(_server.Url);
        return client;
    }

    /// <summary>
    /// Starts a read and returns its task unawaited; the caller sets the time limit.
    /// </summary>
    private Task<DataSnapshot> Read(string path = "VersionManagement") => _client.GetReference(path).GetValueAsync();

    /// <summary>
    /// ThrowsAsync accepts exactly DatabaseReadException, so a cancelled read, or the
    /// TimeoutException of WaitAsync, fails the test. The 20 s leave room for the longest client
    /// timeout used with it, 10 s.
    /// </summary>
    private static async Task<string> FailureOf(Task<DataSnapshot> read)
    {
        var e = await Assert.ThrowsAsync<DatabaseReadException>(() => read.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        return e.Message;
    }

    /// <summary>
    /// Polls every 5 ms, since the server's counters change while the test runs on. It goes on as
    /// soon as the condition holds and fails after 20 s.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        var give = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < give, "the condition did not come true within 20 s");
            await Task.Delay(5, TestContext.Current.CancellationToken);
        }
    }

    /// <summary>
    /// The client goes first so that its open requests end before the server does, and the folder
    /// last because the server reads its record from there. Some tests have already disposed the
    /// client, so its Dispose has to stand a second call.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_read_finds_numbers_texts_and_empty_nodes_by_relative_path()
    {
        var record = await Read().WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        Assert.True(record.Exists);
        Assert.Equal("VersionManagement", record.Key);
        Assert.Equal(1.3, record.Child("Android/MinVersion").Value);
        Assert.Equal("1.4", record.Child("Android/CurrentVersion").Value);
        Assert.Equal("Update now", record.Child("Android/HardMessage").ValueText);
        Assert.Equal("1.3", record.Child("Android/MinVersion").ValueText);
        // A missing leaf, a missing parent and a path leading below a text all give a snapshot
        // that does not exist, so callers can ask for any path without an exception.
        Assert.False(record.Child("Android/SoftMessage").Exists);
        Assert.Null(record.Child("iOS/Notes").Value);
        Assert.False(record.Child("Windows/MinVersion").Exists);
        Assert.False(record.Child("Android/HardMessage/Deeper").Exists);
        // A node the server does not have is empty, not a failure.
        Assert.False((await Read("Elsewhere").WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Exists);
    }

    [Fact]
    public async Task A_slow_server_sees_one_request_at_a_time_and_the_reads_that_wait_share_the_next()
    {
        // The 300 ms hold the first request open long enough for the fifty reads below to pile up
        // behind it.
        _server.Behaviour = new VersionServerBehaviour { Latency = TimeSpan.FromMilliseconds(300) };
        var first = Read();
        // Without this wait the first request might not have reached the server yet when the
        // others start.
        await WaitUntil(() => _server.Requests >= 1);
        // Fifty fixed steps' worth of reads while the first request is out.
        var waiting = Enumerable.Range(0, 50).Select(_ => Read()).ToArray();
        Assert.Equal(1, _client.RequestsInFlight);
        // The first read, whose request is out, and the 50 behind it.
        Assert.Equal(51, _client.ReadsPending);

        var answers = await Task.WhenAll([first, .. waiting]).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        Assert.All(answers, a => Assert.Equal(1.3, a.Child("Android/MinVersion").Value));
        // One request answered the first read, and one more answered all 50 that waited.
        Assert.Equal(2, _server.Requests);
        Assert.Equal(1, _server.MaxInFlight);
        Assert.Equal(0, _client.ReadsPending);
        Assert.Equal(0, _client.RequestsInFlight);
    }

    [Fact]
    public async Task A_read_that_waits_gets_an_answer_fetched_after_it_started()
    {
        _server.Behaviour = new VersionServerBehaviour { Latency = TimeSpan.FromMilliseconds(300) };
        var before = Read();
        // Once the server has read the record for the first request (a busy machine can take longer
        // than any fixed wait to get it there), the record changes while that answer is on its way.
        await WaitUntil(() => _server.RecordsRead >= 1);
        // This read starts while the first request is out, so it has to wait for a request of its
        // own. Were it given the first answer, it would see 1.3 instead of 2.0.
        var after = Read();
        // The second read must see the change.
        File.WriteAllText(RecordFile, """{"Android": {"MinVersion": 2.0}}""");

        Assert.Equal(1.3, (await before.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Child("Android/MinVersion").Value);
        Assert.Equal(2.0, (await after.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Child("Android/MinVersion").Value);
    }

    /// <summary>
    /// Each row holds a description for the failure text, the mode the switch below acts on, and a
    /// piece of the message the read must fail with.
    /// </summary>
    public static TheoryData<string, string, string> HostileServers => new()
    {
        { "500s", "fail", "the server answered 500" },
        { "a dropped connection", "drop", "the connection failed" },
        { "a malformed body", "malformed", "the answer is not JSON" },
        { "an oversized body", "oversized", "larger than 4096 bytes" },
        { "an oversized body without a length up front", "oversized-trickled", "larger than 4096 bytes" },
        { "JSON and then more", "trailing", "the answer is not JSON" },
        { "a redirect to http", "redirect-http", "a redirect to a http address refused" },
        { "a redirect to https is followed (and there nothing answers)", "redirect-https", "the connection failed" },
        { "no answer within the timeout", "slow", "no whole answer within 1 s" },
        { "a body trickled past the timeout", "slow-body", "no whole answer within 1 s" },
    };

    [Theory]
    [MemberData(nameof(HostileServers))]
    public async Task A_hostile_or_slow_server_makes_a_failed_read_that_says_why(string name, string mode, string reason)
    {
        // Only the last two rows are about the 1 s timeout; in the others a busy machine must not turn
        // the failure they are about into that one.
        if (mode is not ("slow" or "slow-body"))
        {
            // Disposed here because DisposeAsync sees only the client that replaces it.
            _client.Dispose();
            _client = NewClient(new DatabaseLimits { Timeout = TimeSpan.FromSeconds(10), MaxBodyBytes = 4096 });
        }
        // Plain http to this machine is accepted as a database address, but not as the target of a
        // redirect.
        var other = $"http://127.0.0.1:{_server.Port}/VersionManagement.json";
        switch (mode)
        {
            case "fail": _server.Behaviour = new VersionServerBehaviour { FailRate = 1 }; break;
            case "drop": _server.Behaviour = new VersionServerBehaviour { DropRate = 1 }; break;
            case "malformed": File.WriteAllText(RecordFile, """{"Android": {"MinVersion": 1.3"""); break;
            case "oversized": File.WriteAllText(RecordFile, Oversized); break;
            case "oversized-trickled":
                File.WriteAllText(RecordFile, Oversized);
                // The body comes slowly but well within the 10 s timeout, so it is the size limit
                // that has to end the read, counted as the bytes arrive.
                _server.Behaviour = new VersionServerBehaviour { SlowBody = TimeSpan.FromMilliseconds(200) };
                break;
            // The first object is complete and valid, so a parser that stopped at its end would
            // accept this body.
            case "trailing": File.WriteAllText(RecordFile, """{"Android": {}} {"again": 1}"""); break;
            case "redirect-http": _server.Behaviour = new VersionServerBehaviour { RedirectTo = other }; break;
            // Failing to connect, rather than a refusal, shows that the client did go to the new
            // address.
            case "redirect-https": _server.Behaviour = new VersionServerBehaviour { RedirectTo = "https://127.0.0.1:1/VersionManagement.json" }; break;
            case "slow": _server.Behaviour = new VersionServerBehaviour { Latency = TimeSpan.FromSeconds(3) }; break;
            case "slow-body": _server.Behaviour = new VersionServerBehaviour { SlowBody = TimeSpan.FromSeconds(3) }; break;
        }

        var message = await FailureOf(Read());

        Assert.True(message.Contains(reason, StringComparison.Ordinal), $"{name}: '{message}' does not say '{reason}'");
        // A failed read must leave the pending count too, not just a successful one.
        Assert.Equal(0, _client.ReadsPending);
    }

    [Fact]
    public async Task The_server_coming_back_ends_the_failures_and_the_log_tells_each_change_once()
    {
        _server.Behaviour = new VersionServerBehaviour { FailRate = 1 };
        for (var i = 0; i < 5; i++) await FailureOf(Read());
        _server.Behaviour = new VersionServerBehaviour();
        for (var i = 0; i < 5; i++) Assert.True((await Read().WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Exists);

        // Ten reads make two lines: the client logs when reads turn from working to failing or
        // back, not on each read.
        lock (_log) Assert.Equal(["Database reads fail: the server answered 500 Internal Server Error", "Database reads work again"], _log);
    }

    /// <summary>
    /// The last row's query holds a made-up secret, which lets the test check that the message does
    /// not repeat it.
    /// </summary>
    public static TheoryData<string, string> RefusedAddresses => new()
    {
        { "http://quillo.games/db", "plain http only on this machine" },
        { "ftp://127.0.0.1/db", "plain http only on this machine" },
        { "not an address", "is not an address" },
        { "https://quillo.games/db?auth=secret", "has a query or fragment" },
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public async Task An_address_that_is_not_https_or_this_machine_is_refused_without_a_request(string url, string reason)
    {
        // A bad address does not throw here; the refusal comes out of the read that follows.
        _client.SetDatabaseUrl(url);

        var message = await FailureOf(Read());

        Assert.Contains(reason, message);
        Assert.DoesNotContain("secret", message);
        // The client's own counter shows that the address was turned down before a request was
        // begun.
        Assert.Equal(0, _client.RequestsStarted);
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public async Task A_file_database_reads_the_node_from_a_folder_and_sees_every_change_to_it()
    {
        var folder = Path.Combine(_folder, "Database");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "VersionManagement.json");
        _client.SetDatabaseUrl("file:Database");

        // The folder is there but the file is not: that is an empty node, as with a node the
        // server lacks, not a failed read.
        Assert.False((await Read().WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Exists);

        File.WriteAllText(file, Record);
        Assert.Equal(1.3, (await Read().WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Child("Android/MinVersion").Value);
        var requests = _client.RequestsStarted;
        // Unchanged: answered without reading the file again, at once.
        var again = Read();
        // Checked without awaiting: the task must already be complete when Read returns, which
        // leaves no room for a trip to the file.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(requests, _client.RequestsStarted);

        File.WriteAllText(file, """{"Android": {"MinVersion": 1.9}}""");
        // Two quick writes can end up with the same timestamp, so the time is pushed ahead by
        // hand. The later steps use 10 and 15 s to stay newer than the one before.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(1.9, (await Read().WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Child("Android/MinVersion").Value);

        File.WriteAllText(file, "{oops");
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(10));
        Assert.Contains("not JSON", await FailureOf(Read()));

        // The same folder again, now as an absolute file URI instead of a relative one.
        _client.SetDatabaseUrl(new Uri(folder).AbsoluteUri);
        File.WriteAllText(file, Record);
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(15));
        Assert.Equal(1.3, (await Read().WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)).Child("Android/MinVersion").Value);
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public async Task Reads_waiting_when_the_client_shuts_down_are_cancelled_not_failed()
    {
        _server.Behaviour = new VersionServerBehaviour { Latency = TimeSpan.FromSeconds(5) };
        // The 30 s timeout is far beyond both the server's 5 s delay and the 10 s waits below, so
        // it cannot be what ends these reads.
        _client = NewClient(new DatabaseLimits { Timeout = TimeSpan.FromSeconds(30) });
        var running = Read();
        // Gives the first read time to get its request out, so that one read is running and the
        // other waiting when the client is disposed.
        await Task.Delay(100, TestContext.Current.CancellationToken);
        var waiting = Read();

        _client.Dispose();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => running.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        // A read begun after the shutdown comes back already cancelled; the call itself does not
        // throw.
        Assert.True(Read().IsCanceled);
    }

    [Fact]
    public async Task A_read_the_shutdown_catches_before_its_request_is_sent_is_cancelled_and_logs_no_problem()
    {
        // The HTTP stack disposed under a request about to go out answers "disposed", not "cancelled".
        var handler = new DisposedOnShutdownHandler();
        _client.Dispose();
        _client = new JsonDatabaseClient(new DatabaseLimits { Timeout = TimeSpan.FromSeconds(30) }, _folder, line =>
        {
            lock (_log) _log.Add(line);
        }, handler);
        _client.SetDatabaseUrl(_server.Url);
        var read = Read();
        // The client may be disposed only once the handler holds the request, or the shutdown
        // would miss the moment under test.
        await handler.Entered.Task.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        _client.Dispose();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => read.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        // An ObjectDisposedException caused by the shutdown must not be logged as failing reads.
        lock (_log) Assert.Empty(_log);
    }

    /// <summary>
    /// Stands in for the HTTP stack: it holds the request until the client cancels it, then fails
    /// with ObjectDisposedException.
    /// </summary>
    private sealed class DisposedOnShutdownHandler : HttpMessageHandler
    {
        /// <summary>
        /// Continuations run asynchronously so that the test, which goes on to dispose the client,
        /// does not resume inside the handler's TrySetResult call.
        /// </summary>
        public readonly TaskCompletionSource Entered = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            Entered.TrySetResult();
            // The cancellation is swallowed so that the exception below is the one the client gets
            // to see.
            try { await Task.Delay(Timeout.Infinite, cancel); }
            catch (OperationCanceledException) { }
            throw new ObjectDisposedException(nameof(HttpClient));
        }
    }

    [Fact]
    public void A_snapshot_of_text_that_is_not_JSON_is_refused_and_deep_nesting_is_capped()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => DataSnapshot.Parse("nope"u8, "x"));
        // Forty objects nested around a single 1: valid JSON, refused for its depth alone.
        var deep = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 40));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => DataSnapshot.Parse(deep, "x"));
        var list = DataSnapshot.Parse("""{"items": [10, null, "b"]}"""u8, "root");
        Assert.Equal(10.0, list.Child("items/0").Value);
        // Array items are reached by index, and a null item counts as not existing while the items
        // after it keep their index.
        Assert.False(list.Child("items/1").Exists);
        Assert.Equal("b", list.Child("items/2").Value);
    }
}
