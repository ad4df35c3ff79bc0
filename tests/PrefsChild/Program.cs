// Helper process for the preference store's tests that need a process of their own.
//
// PrefsChild <folder> <count>
//   Writes keys int-0, str-0, int-1, ... plus "last" = i, printing "written <i>" once all three writes
//   of step i have returned. Then waits to be killed.
// PrefsChild group <folder> <count>
//   Writes int-0 .. int-<count-1> inside one group, prints "inside" before the group's end and waits
//   there to be killed.
// PrefsChild probe <folder> [key=value ...]
//   Opens the store and prints what it found ("store <type>", "read <key>=<value>"), writes the
//   pairs in one group and prints "saved <key> <true|false>" for each, then closes the store. Log
//   lines are printed as "log <line>" (on standard error in the other modes).
using Pebble;

var log = new GameLog { EchoToConsole = false };
// The probe reports log lines with its findings; the writers keep standard output for their progress.
var probing = args.Length >= 2 && args[0] == "probe";
log.LineWritten += line => (probing ? Console.Out : Console.Error).WriteLine("log " + line);

if (probing) return Probe(args[1], args[2..]);
if (args.Length == 3 && args[0] == "group" && int.TryParse(args[2], out var inGroup)) return KilledInsideAGroup(args[1], inGroup);
if (args.Length == 2 && int.TryParse(args[1], out var count)) return WriteUntilKilled(args[0], count);
Console.Error.WriteLine("usage: PrefsChild <folder> <count> | group <folder> <count> | probe <folder> [key=value ...]");
return 2;

int WriteUntilKilled(string folder, int count)
{
    var store = SqlitePreferenceStore.Open(folder, log);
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
}

int KilledInsideAGroup(string folder, int count)
{
    var store = SqlitePreferenceStore.Open(folder, log);
    store.Group(() =>
    {
        for (var i = 0; i < count; i++) store.SetInt($"int-{i}", i);
        Console.Out.WriteLine("inside");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    });
    return 0;
}

int Probe(string folder, string[] pairs)
{
    using var store = SqlitePreferenceStore.Open(folder, log);
    Console.Out.WriteLine("store " + store.GetType().Name);
    foreach (var (key, value) in store.Snapshot()) Console.Out.WriteLine($"read {key}={value}");
    store.Group(() =>
    {
        foreach (var pair in pairs)
        {
            var eq = pair.IndexOf('=');
            if (int.TryParse(pair[(eq + 1)..], out var i)) store.SetInt(pair[..eq], i);
            else store.SetString(pair[..eq], pair[(eq + 1)..]);
        }
    });
    foreach (var pair in pairs)
    {
        var key = pair[..pair.IndexOf('=')];
        Console.Out.WriteLine($"saved {key} {(store.IsSaved(key) ? "true" : "false")}");
    }
    return 0;
}
