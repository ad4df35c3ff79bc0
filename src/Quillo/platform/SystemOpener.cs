using System.Diagnostics;

namespace Quillo;

/// <summary>
/// Starts the system's opener with one argument, never through a shell: xdg-open on Linux and the
/// BSDs, open on macOS, explorer on Windows. Callers check the argument first.
/// </summary>
internal static class SystemOpener
{
    /// <summary>True when the opener started; otherwise <paramref name="error"/> says why.</summary>
    public static bool TryStart(string argument, out string error)
    {
        var start = new ProcessStartInfo(Program()) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            error = "";
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }

    private static string Program() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
