/*
 * Combines two colours channel by channel, as when tinting a graphic.
 */
namespace Pebble;

internal static class ColorMath
{
    /// <summary>
    /// Alpha multiplies too: 0.5 times 0.5 gives 0.25.
    /// </summary>
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
