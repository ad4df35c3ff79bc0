using Pebble.Desktop;

namespace Quillo;

/// <summary>
/// Vibration on the desktop: a short rumble of the first gamepad where one is connected, and a brief
/// shake of the play area, which every player sees.
/// </summary>
public sealed class DesktopVibration(WindowHost window) : IVibration
{
    private const float RumbleSeconds = 0.25f;
    private const float ShakeSeconds = 0.22f;
    private const float ShakePixels = 9f;

    public void Vibrate()
    {
        window.Rumble(0.6f, 0.6f, RumbleSeconds);
        window.Shake(ShakeSeconds, ShakePixels);
    }
}
