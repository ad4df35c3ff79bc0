namespace Quillo;

/// <summary>Shows a folder of this machine in the system's file manager. Callers go through <see cref="Folders.Open"/>, which checks the path first.</summary>
public interface IFolderOpener
{
    /// <summary>Shows <paramref name="folder"/>, a full path of an existing folder; false when it could not.</summary>
    bool Open(string folder);
}

/// <summary>Opening folders from the game: only full paths of folders that exist go out; anything else is refused with a log line.</summary>
public static class Folders
{
    /// <summary>Opens <paramref name="folder"/> through <see cref="Platform.FolderOpener"/>, or refuses it; true when it was opened.</summary>
    public static bool Open(string folder)
    {
        if (!IsOpenable(folder))
        {
            Pebble.Debug.Log($"Refused to open the folder '{folder}': it is not the full path of an existing folder");
            return false;
        }
        return Platform.FolderOpener.Open(Path.GetFullPath(folder));
    }

    public static bool IsOpenable(string folder) => !string.IsNullOrWhiteSpace(folder) && Path.IsPathFullyQualified(folder) && Directory.Exists(folder);
}

/// <summary>
/// The system's file manager, started with the folder as its one argument, never through a shell:
/// xdg-open on Linux and the BSDs, open on macOS, explorer on Windows.
/// </summary>
public sealed class SystemFolderOpener(Action<string> log) : IFolderOpener
{
    public bool Open(string folder)
    {
        // Checked again here: this class starts a process, so it must never take anything else. A full
        // path starts with a root, never with a dash the opener could read as an option.
        if (!Folders.IsOpenable(folder)) throw new ArgumentException("only full paths of existing folders are opened", nameof(folder));
        if (SystemOpener.TryStart(folder, out var error)) return true;
        if (error.Length > 0) log($"Could not open the folder {folder}: {error}");
        return false;
    }
}

/// <summary>Where there is no desktop to show a folder on (the headless host, tests): it writes what it would open into the log.</summary>
public sealed class LoggingFolderOpener : IFolderOpener
{
    public bool Open(string folder)
    {
        Pebble.Debug.Log($"Would open the folder {folder}");
        return true;
    }
}
