namespace Quillo;

/// <summary>The device's vibration: one short buzz with the platform's default pattern.</summary>
public interface IVibration
{
    void Vibrate();
}

/// <summary>
/// Vibration where the machine has nothing to vibrate (the headless host, tests): it only counts, so
/// a test can tell whether the game asked.
/// </summary>
public sealed class CountingVibration : IVibration
{
    public int Count { get; private set; }

    public void Vibrate() => Count++;
}
