namespace Quillo;

/// <summary>
/// The opener of a run without a window (<c>--headless</c>: a server, a test, a script): it starts no
/// browser on the machine it runs on, and logs the address it would have opened instead.
/// </summary>
public sealed class HeadlessLinkOpener(Action<string> log) : ILinkOpener
{
    public void Open(Uri address) => log($"A headless run opens no browser; the link would open {address.AbsoluteUri}");
}
