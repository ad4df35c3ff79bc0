using System.Numerics;

namespace Pebble;

/// <summary>
/// Draws a sprite in the world, centred on the object's position and turned by its world rotation.
/// Its size in world units is the sprite's pixels / <see cref="Sprite.PixelsPerUnit"/> times the
/// object's lossy scale (a negative scale mirrors it).
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher draws on top; equal orders draw in tree order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Size in world units, signed by the scale (negative: mirrored on that axis); zero without a sprite.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Sprite is null || Sprite.PixelsPerUnit <= 0f) return Vector2.Zero;
            var s = Transform.LossyScale;
            return new Vector2(Sprite.Width / Sprite.PixelsPerUnit * s.X, Sprite.Height / Sprite.PixelsPerUnit * s.Y);
        }
    }
}
