namespace Quillo;

/// <summary>
/// The outside services the game reaches, one implementation of each chosen by the launcher (or a
/// test) when the game is booted.
/// </summary>
public static class Platform
{
    public static IVibration Vibration { get; set; } = new CountingVibration();
}
