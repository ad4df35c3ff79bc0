using System.Buffers;
using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Quillo;

/// <summary>How far the database client trusts a server: answers that take longer, are larger or redirect further fail.</summary>
public sealed record DatabaseLimits
{
    /// <summary>The longest a request may take, from connecting to the last byte of the body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The largest body read; a larger one is a failed read, not a truncated one.</summary>
    public int MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Redirects followed per request, each only to an https address.</summary>
    public int MaxRedirects { get; init; } = 3;
}

/// <summary>
/// The hosted database on the desktop: the node at a path is the JSON document at
/// <c>&lt;database url&gt;/&lt;path&gt;.json</c>, read with a GET over HTTPS (the REST form of hosted
/// realtime databases). A <c>file:</c> address reads the same documents from a local folder instead
/// (<c>file:Database</c> is the folder "Database" of <see cref="LocalFolder"/>), which is how the game
/// ships: offline, with no server.
/// </summary>
/// <remarks>
/// <para>Addresses: https anywhere; plain http only to this machine (127.0.0.1, ::1, localhost), for
/// a local test server; certificates are checked as the system checks them. Redirects are followed
/// only to https. An absent node is an empty snapshot; a server error, a timeout, a dropped
/// connection, a body over <see cref="DatabaseLimits.MaxBodyBytes"/> or one that is not JSON is a
/// failed read.</para>
/// <para>The game starts a read every fixed step, 50 a second, whatever the server does. So that a
/// slow server does not collect a pile of requests, each node has at most one request in flight: a
/// read started while it runs waits for the next request, which starts the moment the running one
/// ends and serves every read that waited for it. Every read still ends on its own, with an answer
/// fetched wholly after it started; a slow server sees one request at a time from the game, and a
/// read waits at most two timeouts. A local file is read again only when it has changed.</para>
/// </remarks>
public sealed class JsonDatabaseClient : IHostedDatabase, IDisposable
{
    private readonly object _gate = new();
    private readonly DatabaseLimits _limits;
    private readonly Action<string>? _log;
    // The HTTP stack is made on the first read from a server: the game as shipped reads local files
    // only, and a start that never touches HTTP does not load it (a few MiB of code and types).
    private readonly HttpMessageHandler? _handler;
    private HttpClient? _http;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly Dictionary<(string Url, string Path), Flight> _flights = new();
    private readonly Dictionary<string, Reference> _references = new(StringComparer.Ordinal);
    private volatile string _url = "";
    private string? _lastProblem;
    private int _requestsInFlight;
    private int _readsPending;
    private long _reads;
    private long _requests;

    /// <param name="localFolder">Where a relative <c>file:</c> address starts (the game's assets folder).</param>
    /// <param name="log">Told when reads start failing, why, and when they work again (not once per read).</param>
    public JsonDatabaseClient(DatabaseLimits limits, string localFolder, Action<string>? log = null)
    {
        // No HTTP type in this constructor's signature or body: compiling a call to it must not load the HTTP assembly.
        _limits = limits;
        _log = log;
        LocalFolder = Path.GetFullPath(localFolder);
    }

    /// <param name="handler">The HTTP stack; null for the system's, with redirects left to this client.</param>
    public JsonDatabaseClient(DatabaseLimits limits, string localFolder, Action<string>? log, HttpMessageHandler? handler)
        : this(limits, localFolder, log)
    {
        _handler = handler;
    }

    public string LocalFolder { get; }

    /// <summary>Requests (HTTP or file reads) running now: at most one per node.</summary>
    public int RequestsInFlight => Volatile.Read(ref _requestsInFlight);

    /// <summary>Reads started and not yet ended.</summary>
    public int ReadsPending => Volatile.Read(ref _readsPending);

    public long ReadsStarted => Interlocked.Read(ref _reads);

    public long RequestsStarted => Interlocked.Read(ref _requests);

    public void SetDatabaseUrl(string url)
    {
        if (string.Equals(url, _url, StringComparison.Ordinal)) return;
        lock (_gate)
        {
            _url = url;
            // Idle nodes of the old address are of no more use.
            List<(string, string)>? idle = null;
            foreach (var (key, flight) in _flights)
                if (flight.Running is null && key.Url != url) (idle ??= new()).Add(key);
            if (idle is not null) foreach (var key in idle) _flights.Remove(key);
        }
    }

    public DatabaseReference GetReference(string path)
    {
        lock (_gate)
        {
            if (!_references.TryGetValue(path, out var reference)) _references[path] = reference = new Reference(this, path);
            return reference;
        }
    }

    private Task<DataSnapshot> Read(string path)
    {
        Interlocked.Increment(ref _reads);
        Flight flight;
        TaskCompletionSource<DataSnapshot> start;
        lock (_gate)
        {
            if (_shutdown.IsCancellationRequested) return Task.FromCanceled<DataSnapshot>(_shutdown.Token);
            var url = _url;
            if (!_flights.TryGetValue((url, path), out flight!))
            {
                flight = new Flight(Locate(url, path));
                _flights.Add((url, path), flight);
                if (flight.Location.Problem is { } problem) Report(problem);
            }
            if (flight.Location.Problem is not null) return flight.Refused ??= Task.FromException<DataSnapshot>(new DatabaseReadException(flight.Location.Problem));
            if (flight.Running is null && flight.Location.File is { } file && flight.Cached is { } cached && cached.Stamp == Stamp(file)) return cached.Read;

            _readsPending++;
            if (flight.Running is not null)
            {
                flight.Next ??= new TaskCompletionSource<DataSnapshot>();
                flight.NextReads++;
                return flight.Next.Task;
            }
            start = flight.Running = new TaskCompletionSource<DataSnapshot>();
            flight.RunningReads = 1;
        }
        _ = RunAsync(flight, start);
        return start.Task;
    }

    /// <summary>One request and what follows it: the reads it served end, then the reads that waited get their own request.</summary>
    private async Task RunAsync(Flight flight, TaskCompletionSource<DataSnapshot> reads)
    {
        // Off the caller's thread at once: the game's fixed step only starts reads.
        await Task.Yield();
        while (true)
        {
            Interlocked.Increment(ref _requests);
            Interlocked.Increment(ref _requestsInFlight);
            DataSnapshot? snapshot = null;
            Exception? failure = null;
            var cancelled = false;
            DateTime stamp = default;
            try
            {
                if (flight.Location.File is { } file)
                {
                    stamp = Stamp(file);
                    snapshot = await ReadFileAsync(file, flight.Key).ConfigureAwait(false);
                }
                else snapshot = await FetchAsync(flight.Location.Uri!, flight.Key).ConfigureAwait(false);
            }
            // Whatever a read meets once the client shuts down (a cancelled request, or an HTTP client
            // already disposed under a request about to be sent) is the shutdown, not a failed read.
            catch (Exception) when (_shutdown.IsCancellationRequested) { cancelled = true; }
            catch (Exception e) { failure = e as DatabaseReadException ?? new DatabaseReadException(Describe(e), e); }
            Interlocked.Decrement(ref _requestsInFlight);

            TaskCompletionSource<DataSnapshot>? next;
            lock (_gate)
            {
                _readsPending -= flight.RunningReads;
                if (snapshot is not null && flight.Location.File is not null) flight.Cached = (stamp, Task.FromResult(snapshot));
                next = _shutdown.IsCancellationRequested ? null : flight.Next;
                if (next is null && flight.Next is { } dropped)
                {
                    _readsPending -= flight.NextReads;
                    dropped.TrySetCanceled();
                }
                flight.Running = next;
                flight.RunningReads = flight.NextReads;
                flight.Next = null;
                flight.NextReads = 0;
                if (failure is null && !cancelled && _lastProblem is not null) Report(null);
                else if (failure is not null) Report(failure.Message);
            }

            if (cancelled) reads.TrySetCanceled();
            else if (failure is not null) reads.TrySetException(failure);
            else reads.TrySetResult(snapshot!);

            if (next is null) return;
            reads = next;
        }
    }

    /// <summary>Reads from a server, making the HTTP stack the first time (kept out of line, so that compiling the read loop does not load it).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Task<DataSnapshot> FetchAsync(Uri uri, string key)
    {
        HttpClient http;
        lock (_gate)
        {
            // Shut down meanwhile: no client made that nothing would dispose.
            _shutdown.Token.ThrowIfCancellationRequested();
            http = _http ??= MakeHttp(_handler, _limits);
        }
        return FetchAsync(http, uri, key);
    }

    private async Task<DataSnapshot> FetchAsync(HttpClient http, Uri uri, string key)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        timeout.CancelAfter(_limits.Timeout);
        try
        {
            for (var redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                // Awaited as a plain task: an awaiter of an HTTP type in this method's state would load
                // the HTTP assembly with this class, at the start, when the component scan loads its types.
                var sending = http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
                await ((Task)sending).ConfigureAwait(false);
                using var response = sending.Result;
                var status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    if (redirects >= _limits.MaxRedirects) throw new DatabaseReadException($"more than {_limits.MaxRedirects} redirects from {Shown(uri)}");
                    var location = response.Headers.Location ?? throw new DatabaseReadException($"a redirect without an address from {Shown(uri)}");
                    var target = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (target.Scheme != Uri.UriSchemeHttps) throw new DatabaseReadException($"a redirect to a {target.Scheme} address refused (only https)");
                    uri = target;
                    continue;
                }
                if (status < 200 || status > 299) throw new DatabaseReadException($"the server answered {status} {response.ReasonPhrase}");
                if (response.Content.Headers.ContentLength is { } length && length > _limits.MaxBodyBytes) throw TooLarge();
                await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
                return await ParseAsync(body, key, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!_shutdown.IsCancellationRequested)
        {
            throw new DatabaseReadException($"no whole answer within {_limits.Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
    }

    private async Task<DataSnapshot> ReadFileAsync(string file, string key)
    {
        // An absent document is an absent node, as the server answers null for one.
        if (!File.Exists(file)) return DataSnapshot.Empty(key);
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.Asynchronous);
        if (stream.Length > _limits.MaxBodyBytes) throw TooLarge();
        return await ParseAsync(stream, key, _shutdown.Token).ConfigureAwait(false);
    }

    /// <summary>Reads at most the body limit (one byte more tells that it is over) and parses it.</summary>
    private async Task<DataSnapshot> ParseAsync(Stream body, string key, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(_limits.MaxBodyBytes + 1);
        try
        {
            var total = 0;
            while (true)
            {
                var n = await body.ReadAsync(buffer.AsMemory(total, _limits.MaxBodyBytes + 1 - total), cancel).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
                if (total > _limits.MaxBodyBytes) throw TooLarge();
            }
            try { return DataSnapshot.Parse(buffer.AsSpan(0, total), key); }
            catch (JsonException e) { throw new DatabaseReadException($"the answer is not JSON ({e.Message})", e); }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    private DatabaseReadException TooLarge() => new($"the answer is larger than {_limits.MaxBodyBytes.ToString(CultureInfo.InvariantCulture)} bytes");

    /// <summary>Where the node at <paramref name="path"/> of the database at <paramref name="url"/> is, or why it cannot be read.</summary>
    private Location Locate(string url, string path)
    {
        var segments = new List<string>();
        foreach (var s in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (s is "." or "..") return Location.Refused($"the path '{path}' leaves the database");
            segments.Add(s);
        }
        var key = segments.Count > 0 ? segments[^1] : "";
        var trimmed = url.Trim().TrimEnd('/');

        if (trimmed.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = trimmed[5..];
            string folder;
            if (rest.StartsWith("//", StringComparison.Ordinal))
            {
                if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var fileUri) || !fileUri.IsFile) return Location.Refused($"'{url}' is not a file address");
                folder = fileUri.LocalPath;
            }
            else folder = Path.Combine(LocalFolder, rest);
            var file = segments.Count == 0 ? folder + ".json" : Path.Combine([folder, .. segments[..^1], segments[^1] + ".json"]);
            return Location.Local(Path.GetFullPath(file), key);
        }

        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var baseUri)) return Location.Refused($"'{url}' is not an address");
        var secure = baseUri.Scheme == Uri.UriSchemeHttps;
        var local = baseUri.Scheme == Uri.UriSchemeHttp && baseUri.IsLoopback;
        if (!secure && !local) return Location.Refused($"'{Shown(baseUri)}' is refused: the database is read over https (plain http only on this machine)");
        if (baseUri.Query.Length > 0 || baseUri.Fragment.Length > 0) return Location.Refused($"'{Shown(baseUri)}' has a query or fragment; give the database's address only");
        var escaped = string.Join('/', segments.Select(Uri.EscapeDataString));
        var node = new Uri(baseUri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/" + escaped + ".json");
        return Location.Remote(node, key);
    }

    /// <summary>An address as it may appear in a log: without a user name, password or query.</summary>
    private static string Shown(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    /// <summary>When the file last changed (a fixed early date while it does not exist); one status call, no allocation.</summary>
    private static DateTime Stamp(string file) => File.GetLastWriteTimeUtc(file);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Describe(Exception e) => e switch
    {
        HttpRequestException h when h.StatusCode is { } code => $"the server answered {(int)code}",
        HttpRequestException h => $"the connection failed ({h.HttpRequestError})",
        IOException io => $"the read failed ({io.Message})",
        UnauthorizedAccessException => "the file may not be read",
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    /// <summary>Under the gate: a line when reads start failing, change their reason, or work again.</summary>
    private void Report(string? problem)
    {
        if (problem == _lastProblem) return;
        _lastProblem = problem;
        _log?.Invoke(problem is null ? "Database reads work again" : $"Database reads fail: {problem}");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_shutdown.IsCancellationRequested) return;
            _shutdown.Cancel();
        }
        DisposeHttps();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DisposeHttps()
    {
        HttpClient? http;
        lock (_gate) http = _http;
        http?.Dispose();
    }

    private static HttpClient MakeHttp(HttpMessageHandler? handler, DatabaseLimits limits)
    {
        var http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = limits.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxConnectionsPerServer = 2,
        })
        {
            // The limit is this client's own, over the whole request and its body.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        http.DefaultRequestHeaders.Accept.ParseAdd("application/json");
        return http;
    }

    private sealed class Reference(JsonDatabaseClient client, string path) : DatabaseReference(path)
    {
        public override Task<DataSnapshot> GetValueAsync() => client.Read(Path);
    }

    private sealed class Flight(Location location)
    {
        public Location Location { get; } = location;
        public string Key => Location.Key;
        public TaskCompletionSource<DataSnapshot>? Running;
        public int RunningReads;
        public TaskCompletionSource<DataSnapshot>? Next;
        public int NextReads;
        public Task<DataSnapshot>? Refused;
        public (DateTime Stamp, Task<DataSnapshot> Read)? Cached;
    }

    private sealed record Location(Uri? Uri, string? File, string Key, string? Problem)
    {
        public static Location Remote(Uri uri, string key) => new(uri, null, key, null);
        public static Location Local(string file, string key) => new(null, file, key, null);
        public static Location Refused(string problem) => new(null, null, "", problem);
    }
}
