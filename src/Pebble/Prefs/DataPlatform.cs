namespace Pebble;

/// <summary>The family of desktop systems whose rule for per-user data folders <see cref="DataDirectory"/> follows.</summary>
public enum DataPlatform
{
    /// <summary>Linux and other Unix systems: the XDG base directory rule.</summary>
    Linux,
    Windows,
    MacOS,
}
