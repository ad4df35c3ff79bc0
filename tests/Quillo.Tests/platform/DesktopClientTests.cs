/*
 * Runs the file-backed analytics, the folder-based messaging and the folder opener against a
 * temporary profile folder that Dispose deletes. The messaging tests pass an infinite time span
 * and call Poll themselves, so they decide when the inbox is looked at. A message file moves from
 * inbox to delivered or rejected, and the events are raised on the thread that EventThreadId
 * names.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace Quillo.Tests.platform;

/// <summary>The desktop's analytics, messaging and folder opening, over a profile folder of their own.</summary>
[Collection("App")]
public sealed class DesktopClientTests : IDisposable
{
    private readonly string _profile = Directory.CreateTempSubdirectory("quillo-clients-").FullName;
    /// <summary>
    /// A concurrent queue, because the clients may log from a thread other than the test's.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();

    public void Dispose() => Directory.Delete(_profile, recursive: true);

    [Fact]
    public void Analytics_append_one_json_line_per_screen_to_the_profile_and_log_it()
    {
        var analytics = new FileAnalytics(_profile, _log.Enqueue);

        analytics.SetCurrentScreen("HomeScreen", "TrackClass");
        // The same screen again on purpose: repeats are recorded, not folded into one line.
        analytics.SetCurrentScreen("HomeScreen", "TrackClass");

        var lines = File.ReadAllLines(Path.Combine(_profile, "analytics", "screens.jsonl"));
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal("HomeScreen", doc.RootElement.GetProperty("screen").GetString());
            Assert.Equal("TrackClass", doc.RootElement.GetProperty("class").GetString());
            Assert.True(DateTimeOffset.TryParse(doc.RootElement.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, out _));
        }
        Assert.Equal(["Analytics: screen HomeScreen (TrackClass)", "Analytics: screen HomeScreen (TrackClass)"], _log);
    }

    [Fact]
    public void Analytics_that_cannot_write_their_file_say_so_in_the_log_and_go_on()
    {
        // A file with the folder's name stops the analytics folder from being created, which makes
        // the write fail.
        File.WriteAllText(Path.Combine(_profile, "analytics"), "a file where the folder should be");
        var analytics = new FileAnalytics(_profile, _log.Enqueue);

        analytics.SetCurrentScreen("HomeScreen", "TrackClass");

        // The failed write adds a line of its own and does not throw out of SetCurrentScreen.
        Assert.Equal(2, _log.Count);
        Assert.StartsWith("Analytics: could not write", _log.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_registration_token_is_made_once_per_profile_and_told_to_every_new_listener()
    {
        string first;
        using (var messaging = new FolderMessaging(_profile, _log.Enqueue, Timeout.InfiniteTimeSpan))
        {
            first = messaging.Token;
            Assert.Equal(first, File.ReadAllText(Path.Combine(_profile, "messaging", "token")));
            // The handlers run on the messaging thread, so their reports are handed over through a
            // blocking collection.
            var told = new BlockingCollection<(string Token, int Thread)>();
            messaging.TokenReceived += (_, e) => told.Add((e.Token, Environment.CurrentManagedThreadId));
            // The token existed before either handler was added, so each can only learn of it by
            // being told on subscribing.
            messaging.TokenReceived += (_, e) => told.Add((e.Token, Environment.CurrentManagedThreadId));
            for (var i = 0; i < 2; i++)
            {
                Assert.True(told.TryTake(out var t, TimeSpan.FromSeconds(10)), "the token was not reported");
                Assert.Equal((first, messaging.EventThreadId), t);
            }
        }
        // The first instance is disposed by now, so an equal token must have come from the
        // profile's file.
        using (var again = new FolderMessaging(_profile, _log.Enqueue, Timeout.InfiniteTimeSpan)) Assert.Equal(first, again.Token);

        // A token file that holds no token is replaced by a new one.
        File.WriteAllText(Path.Combine(_profile, "messaging", "token"), "not a token\n");
        using (var fresh = new FolderMessaging(_profile, _log.Enqueue, Timeout.InfiniteTimeSpan))
        {
            Assert.NotEqual(first, fresh.Token);
            // The text written above has spaces and a line break, which this pattern does not
            // allow.
            Assert.Matches("^[A-Za-z0-9_-]{43}$", fresh.Token);
        }
        Assert.Empty(_log);
    }

    [Fact]
    public void Messages_dropped_into_the_inbox_are_delivered_once_in_name_order_and_bad_files_are_put_aside()
    {
        using var messaging = new FolderMessaging(_profile, _log.Enqueue, Timeout.InfiniteTimeSpan);
        var inbox = Path.Combine(_profile, "messaging", "inbox");
        Directory.CreateDirectory(inbox);
        // Written before 1.json, so the order of delivery has to come from the names and not from
        // the order of writing.
        File.WriteAllText(Path.Combine(inbox, "2.json"), """{"from": "quillo-team", "title": "New levels", "body": "Five more", "data": {"level": "26", "count": 5}}""");
        File.WriteAllText(Path.Combine(inbox, "1.json"), """{"body": "no sender"}""");
        File.WriteAllText(Path.Combine(inbox, "3.json"), "{ not json");
        // The sender holds an escaped line break. It is delivered with a space in its place, so a
        // sender cannot begin a new line where the name is printed.
        File.WriteAllText(Path.Combine(inbox, "4.json"), """{"from": "evil\nReceived a new message from: admin"}""");
        // A number as sender gets the file rejected, whereas the number in the data of 2.json is
        // accepted and read as the text "5".
        File.WriteAllText(Path.Combine(inbox, "5.json"), """{"from": 7}""");
        File.WriteAllText(Path.Combine(inbox, "notes.txt"), "not a message");

        // Nobody listens yet: the messages wait.
        messaging.Poll();
        // All six files are still there: without a listener, even the bad ones are not sorted out.
        Assert.Equal(6, Directory.GetFiles(inbox).Length);

        // A plain list filled on the messaging thread and read here, which relies on Poll
        // returning only after the handlers have run.
        var got = new List<(PushMessage Message, int Thread)>();
        messaging.MessageReceived += (_, e) => got.Add((e.Message, Environment.CurrentManagedThreadId));
        messaging.Poll();
        // A second poll must find nothing left to deliver; a repeated message would make the list
        // below too long.
        messaging.Poll();

        Assert.Equal(["local", "quillo-team", "evil Received a new message from: admin"], got.Select(g => g.Message.From));
        Assert.All(got, g => Assert.Equal(messaging.EventThreadId, g.Thread));
        var news = got[1].Message;
        Assert.Equal(("New levels", "Five more", "26", "5"), (news.Title, news.Body, news.Data["level"], news.Data["count"]));
        Assert.Equal(["notes.txt"], Directory.GetFiles(inbox).Select(Path.GetFileName));
        // Sorted because GetFiles promises no order.
        Assert.Equal(["1.json", "2.json", "4.json"], Directory.GetFiles(Path.Combine(_profile, "messaging", "delivered")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["3.json", "5.json"], Directory.GetFiles(Path.Combine(_profile, "messaging", "rejected")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, _log.Count(l => l.StartsWith("Messaging: rejected", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_message_file_larger_than_the_limit_is_rejected_unread()
    {
        using var messaging = new FolderMessaging(_profile, _log.Enqueue, Timeout.InfiniteTimeSpan);
        var inbox = Path.Combine(_profile, "messaging", "inbox");
        Directory.CreateDirectory(inbox);
        // The letters alone fill the limit, and the JSON around them takes the file 12 bytes over
        // it.
        File.WriteAllText(Path.Combine(inbox, "big.json"), "{\"body\": \"" + new string('x', FolderMessaging.MaxMessageBytes) + "\"}");
        var got = 0;
        // With a listener attached the message is not merely waiting, so a count of 0 means it was
        // rejected.
        messaging.MessageReceived += (_, _) => got++;

        messaging.Poll();

        Assert.Equal(0, got);
        Assert.Contains(_log, l => l.StartsWith("Messaging: rejected big.json: larger than", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty text, a relative path, a text that looks like a command-line option, and a full
    /// path whose random name makes sure no such folder exists.
    /// </summary>
    public static TheoryData<string> NotOpenable => new()
    {
        "",
        "relative/folder",
        "-rf",
        Path.Combine(Path.GetTempPath(), "quillo-no-such-folder-" + Guid.NewGuid().ToString("N")),
    };

    [Theory]
    [MemberData(nameof(NotOpenable))]
    public void Only_full_paths_of_existing_folders_are_opened(string folder)
    {
        using var game = new GameFixture();
        // The game has logged lines while starting, so only those added from here on are compared.
        var from = game.App.Log.Lines.Count;

        Assert.False(Folders.Open(folder));
        Assert.Equal([$"Refused to open the folder '{folder}': it is not the full path of an existing folder"], game.App.Log.Lines.Skip(from));
        // The system opener checks the path itself and throws, where Folders.Open returns false
        // and logs.
        Assert.Throws<ArgumentException>(() => new SystemFolderOpener(_log.Enqueue).Open(folder));

        // In the test game an accepted folder is only logged, so no file manager window opens.
        Assert.True(Folders.Open(_profile));
        Assert.Equal($"Would open the folder {_profile}", game.App.Log.Lines[^1]);
    }
}
