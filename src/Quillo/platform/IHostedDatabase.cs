namespace Quillo;

/// <summary>
/// The hosted realtime database: one tree of JSON values kept by a server, of which the game reads
/// single nodes. Reads complete away from the main thread; the game hands each result over to the
/// main thread before it acts on it.
/// </summary>
public interface IHostedDatabase
{
    /// <summary>Points the default instance at the database at <paramref name="url"/>; the same address again costs nothing.</summary>
    void SetDatabaseUrl(string url);

    /// <summary>The node at <paramref name="path"/> ('/'-separated, from the root) of the default database.</summary>
    DatabaseReference GetReference(string path);
}

/// <summary>A node of the database, by its path.</summary>
public abstract class DatabaseReference(string path)
{
    public string Path { get; } = path;

    /// <summary>
    /// Reads the node once. The task ends in a snapshot (empty when the node does not exist), faults
    /// with a <see cref="DatabaseReadException"/> when the read failed, or is cancelled when the
    /// database is shut down under it.
    /// </summary>
    public abstract Task<DataSnapshot> GetValueAsync();
}

/// <summary>Why a read of the database failed: the server, the network, the address or the body.</summary>
public sealed class DatabaseReadException(string message, Exception? inner = null) : Exception(message, inner);
