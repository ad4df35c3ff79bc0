using System.Text.Json;
using Pebble;

namespace Quillo;

/// <summary>
/// Prints a store as one JSON object per key: {"key":"DiamondScore","type":"int","value":50}. A value
/// that is only in memory, not on disk, says so: {"key":"Level","type":"int","value":4,"saved":false}.
/// </summary>
public static class PrefsDump
{
    public static void Write(IPreferenceStore store, TextWriter output)
    {
        foreach (var (key, value) in store.Snapshot())
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("key", key);
                if (value is int i)
                {
                    json.WriteString("type", "int");
                    json.WriteNumber("value", i);
                }
                else
                {
                    json.WriteString("type", "string");
                    json.WriteString("value", (string)value);
                }
                if (!store.IsSaved(key)) json.WriteBoolean("saved", false);
                json.WriteEndObject();
            }
            output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        }
    }
}
