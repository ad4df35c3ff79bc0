// Usage: PrefsChild <folder> <count>
// Opens the preference store in <folder> and writes keys int-0, str-0, int-1, ... plus "last" = i,
// printing "written <i>" once all three writes of step i have returned. Then waits to be killed.
using Pebble;

if (args.Length != 2 || !int.TryParse(args[1], out var count))
{
    Console.Error.WriteLine("usage: PrefsChild <folder> <count>");
    return 2;
}

var log = new GameLog { EchoToConsole = false };
log.LineWritten += line => Console.Error.WriteLine(line);
var store = SqlitePreferenceStore.Open(args[0], log);
if (store is not SqlitePreferenceStore)
{
    Console.Error.WriteLine("store did not open on disk");
    return 3;
}

for (var i = 0; i < count; i++)
{
    store.SetInt($"int-{i}", i * 7 - 3);
    store.SetString($"str-{i}", $"value {i}");
    store.SetInt("last", i);
    Console.Out.WriteLine($"written {i}");
    Console.Out.Flush();
}
Console.Out.WriteLine("done");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
