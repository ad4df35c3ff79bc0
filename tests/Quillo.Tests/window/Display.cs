namespace Quillo.Tests.window;

internal static class Display
{
    /// <summary>Skips the calling test where no display exists; where CI demands one, fails instead.</summary>
    public static void Require()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        const string why = "No display: DISPLAY is unset. Run under xvfb-run to open a real window.";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("QUILLO_REQUIRE_DISPLAY"))) Assert.Fail(why);
        Assert.Skip(why);
    }
}
