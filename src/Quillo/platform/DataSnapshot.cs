using System.Globalization;
using System.Text.Json;

namespace Quillo;

/// <summary>
/// One node of the database as a read found it: a leaf with a value (a number, a text or a flag),
/// a node with children, or nothing (the node does not exist). Immutable, so one snapshot may serve
/// every read that waited for the same request, on any thread.
/// </summary>
public sealed class DataSnapshot
{
    private static readonly Dictionary<string, DataSnapshot> NoChildren = new(StringComparer.Ordinal);

    /// <summary>What <see cref="Child"/> answers for a node that is not there: one shared empty node.</summary>
    private static readonly DataSnapshot Missing = new("", null, NoChildren);

    private readonly Dictionary<string, DataSnapshot> _children;
    private readonly Dictionary<string, DataSnapshot>.AlternateLookup<ReadOnlySpan<char>> _byName;

    private DataSnapshot(string key, object? value, Dictionary<string, DataSnapshot> children)
    {
        Key = key;
        Value = value;
        _children = children;
        _byName = children.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>A node that does not exist.</summary>
    public static DataSnapshot Empty(string key) => new(key, null, NoChildren);

    /// <summary>The last segment of the node's path.</summary>
    public string Key { get; }

    /// <summary>A leaf's value: a <see cref="double"/>, a <see cref="string"/> or a <see cref="bool"/>; null when the node is empty or has children.</summary>
    public object? Value { get; }

    public bool Exists => Value is not null || _children.Count > 0;

    public int ChildrenCount => _children.Count;

    /// <summary>
    /// The node at <paramref name="path"/> below this one ("Android/MinVersion"); empty where it does
    /// not exist (an empty node without a key). Walks the segments without allocating, since it runs
    /// for every read.
    /// </summary>
    public DataSnapshot Child(string path)
    {
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (segment.Length == 0) continue;
            if (!node._byName.TryGetValue(segment, out var next)) return Missing;
            node = next;
        }
        return node;
    }

    /// <summary>The value in the text form it has in the database: texts as they are, numbers in invariant digits, flags as true/false.</summary>
    public string? ValueText => Value switch
    {
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => null,
    };

    /// <summary>A node from a JSON document (a database answer or a local file); throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static DataSnapshot Parse(ReadOnlySpan<byte> utf8Json, string key, int maxDepth = 32)
    {
        var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { MaxDepth = maxDepth });
        using var document = JsonDocument.ParseValue(ref reader);
        if (reader.Read()) throw new JsonException("text after the JSON value");
        return From(document.RootElement, key);
    }

    private static DataSnapshot From(JsonElement e, string key)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number: return new DataSnapshot(key, e.GetDouble(), NoChildren);
            case JsonValueKind.String: return new DataSnapshot(key, e.GetString()!, NoChildren);
            case JsonValueKind.True: return new DataSnapshot(key, true, NoChildren);
            case JsonValueKind.False: return new DataSnapshot(key, false, NoChildren);
            case JsonValueKind.Object:
                var children = new Dictionary<string, DataSnapshot>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    // A member set to null does not exist, as in the hosted database itself.
                    if (p.Value.ValueKind != JsonValueKind.Null) children[p.Name] = From(p.Value, p.Name);
                }
                return children.Count == 0 ? Empty(key) : new DataSnapshot(key, null, children);
            case JsonValueKind.Array:
                // The database keeps lists as nodes keyed 0, 1, 2, ...
                var items = new Dictionary<string, DataSnapshot>(StringComparer.Ordinal);
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var name = (i++).ToString(CultureInfo.InvariantCulture);
                    if (item.ValueKind != JsonValueKind.Null) items[name] = From(item, name);
                }
                return items.Count == 0 ? Empty(key) : new DataSnapshot(key, null, items);
            default:
                return Empty(key);
        }
    }
}
