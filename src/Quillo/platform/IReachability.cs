using System.Net.NetworkInformation;

namespace Quillo;

/// <summary>
/// Whether the internet can be reached. Carrier and local networks both count as online; the game
/// asks only yes or no.
/// </summary>
public interface IReachability
{
    /// <summary>True when the platform reports the internet as reachable. May be asked from any thread.</summary>
    bool IsReachable { get; }
}

/// <summary>
/// The machine's own network state: online while a network interface other than loopback is up.
/// Asked afresh every time, so unplugging a cable or turning off wireless shows at the next question.
/// </summary>
public sealed class SystemReachability : IReachability
{
    public bool IsReachable
    {
        get
        {
            NetworkInterface[] interfaces;
            try { interfaces = NetworkInterface.GetAllNetworkInterfaces(); }
            catch (NetworkInformationException) { return false; }
            foreach (var n in interfaces)
                if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
            return false;
        }
    }
}

/// <summary>
/// A network state chosen rather than measured: by <c>--offline</c> / <c>--online</c>, the
/// "network" setting, or a test, which may switch it at any moment.
/// </summary>
public sealed class ChosenReachability(bool online) : IReachability
{
    private volatile bool _online = online;

    public bool Online
    {
        get => _online;
        set => _online = value;
    }

    public bool IsReachable => _online;
}
