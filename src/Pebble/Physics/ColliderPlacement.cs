using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebble;

/// <summary>
/// Maps points of a collider's own space (its transform, scaled) into the local space of the body
/// it belongs to, which is unscaled and sits at the body object's world position and rotation.
/// </summary>
internal readonly struct ColliderPlacement
{
    private readonly Vector2 _origin;
    private readonly float _cos;
    private readonly float _sin;

    public ColliderPlacement(Transform collider, Transform body)
    {
        var scale = collider.LossyScale;
        Scale = new Vector2(scale.X, scale.Y);
        var (bodySin, bodyCos) = MathF.SinCos(-body.Rotation * PhysicsMath.DegToRad);
        var d = PhysicsMath.XY(collider.Position) - PhysicsMath.XY(body.Position);
        _origin = new Vector2(d.X * bodyCos - d.Y * bodySin, d.X * bodySin + d.Y * bodyCos);
        (_sin, _cos) = MathF.SinCos((collider.Rotation - body.Rotation) * PhysicsMath.DegToRad);
    }

    /// <summary>The collider object's lossy scale, x and y.</summary>
    public Vector2 Scale { get; }

    /// <summary>Circles keep their shape, so they grow with the larger axis.</summary>
    public float MaxScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    /// <summary>A mirrored scale reverses the winding of mapped outlines.</summary>
    public bool Mirrors => Scale.X * Scale.Y < 0f;

    public AVector2 Map(Vector2 local)
    {
        var s = local * Scale;
        return new AVector2(_origin.X + s.X * _cos - s.Y * _sin, _origin.Y + s.X * _sin + s.Y * _cos);
    }
}
