using System.Text.Json;
using Pebble;

namespace Quillo;

/// <summary>Prints a store as one JSON object per key: {"key":"DiamondScore","type":"int","value":50}.</summary>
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
                json.WriteEndObject();
            }
            output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        }
    }
}
