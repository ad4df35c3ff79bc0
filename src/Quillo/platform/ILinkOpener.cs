namespace Quillo;

/// <summary>Opens a web address in the system's browser. Callers go through <see cref="Links.Open"/>, which checks the address first.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an absolute http or https address.</summary>
    void Open(Uri address);
}

/// <summary>Opening links from the game: only absolute http and https addresses go out; anything else is refused with a log line.</summary>
public static class Links
{
    /// <summary>Opens <paramref name="url"/> through <see cref="Platform.LinkOpener"/>, or refuses it; true when it was handed on.</summary>
    public static bool Open(string url)
    {
        if (!TryParse(url, out var address))
        {
            Pebble.Debug.Log($"Refused to open the link '{url}': only http and https addresses are opened");
            return false;
        }
        Platform.LinkOpener.Open(address);
        return true;
    }

    /// <summary>An absolute http or https address with a host; relative, file, script and other schemes are not.</summary>
    public static bool TryParse(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }
}

/// <summary>
/// The system's opener with the address as its one argument, never through a shell: xdg-open on
/// Linux and the BSDs, open on macOS, explorer on Windows.
/// </summary>
public sealed class SystemLinkOpener(Action<string> log) : ILinkOpener
{
    public void Open(Uri address)
    {
        // Checked again here: this class starts a process, so it must never take anything else.
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) throw new ArgumentException("only http and https addresses are opened", nameof(address));
        if (!SystemOpener.TryStart(address.AbsoluteUri, out var error) && error.Length > 0) log($"Could not open {address.AbsoluteUri}: {error}");
    }
}

/// <summary>An opener that only remembers what it was asked to open (the headless host, tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<Uri> _opened = new();

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri address) => _opened.Add(address);
}
