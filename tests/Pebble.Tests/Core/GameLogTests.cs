/*
 * Sends fifty lines to a log whose file refuses them while standard error is captured, then checks
 * that memory kept every line and that the failure was reported once.
 */
namespace Pebble.Tests.Core;

/// <summary>The log never takes the game down, whatever happens to the file it writes.</summary>
[Collection("App")]
public sealed class GameLogTests
{
    [Fact]
    public void ALogFileTheDiskWillNotTakeIsDroppedWithOneLineAndTheLogGoesOn()
    {
        if (!File.Exists("/dev/full")) Assert.Skip("this system has no /dev/full, the disk that is always full");
        var errors = new StringWriter();
        var standardError = Console.Error;
        Console.SetError(errors);
        var log = new GameLog { EchoToConsole = false };
        try
        {
            log.OpenFile("/dev/full");
            for (var i = 0; i < 50; i++) log.Write($"line {i}");
            log.Dispose();
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when the log
            // throws.
            Console.SetError(standardError);
        }

        Assert.Equal(50, log.Lines.Count);
        Assert.Equal("line 49", log.Lines[^1]);
        // Test classes running beside this one may write here too, so only lines naming the device
        // count.
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("/dev/full", StringComparison.Ordinal));
        Assert.StartsWith("log: the log file /dev/full cannot be written (No space left on device", Assert.Single(said));
    }
}
