using System.Numerics;

namespace Pebble;

/// <summary>
/// Where a UI object's own layout lives: its unscaled <see cref="Local"/> rect, and how its local
/// units reach the canvas. <see cref="Placement"/> maps a local point (x, y, z) to the canvas in three
/// dimensions (x right, y up, z the depth away from the viewer): the scale, rotation and depth of the
/// object and of every parent, each applied around its own pivot. The canvas is then seen through a
/// camera in front of its centre (<see cref="Eye"/>), so depth and turns about x or y show in
/// perspective; an object with no depth and no such turn maps exactly as in a flat layout.
/// </summary>
/// <remarks>
/// Matrices use row vectors (System.Numerics): a point maps as <c>v * Placement</c>. Euler angles turn
/// about z first, then x, then y, in degrees; about z is anticlockwise on screen, a positive turn about x
/// tips the top edge away from the viewer, a positive turn about y brings the right edge towards them.
/// </remarks>
public readonly record struct UiSpace(UiRect Local, Matrix4x4 Placement, Vector3 Eye)
{
    // Points nearer the camera than this fraction of its distance are held there, so nothing blows up
    // or flips when a panel swings past the eye.
    private const float NearFraction = 0.01f;

    /// <summary>
    /// The space of a canvas root: its rect, mapped 1:1, seen with a vertical field of view of
    /// <paramref name="fieldOfView"/> degrees (0: straight on, depth shows nothing).
    /// </summary>
    public static UiSpace Root(UiRect rect, float fieldOfView = 0f)
    {
        var distance = fieldOfView is > 0f and < 180f ? rect.Height * 0.5f / MathF.Tan(fieldOfView * (MathF.PI / 360f)) : 0f;
        return new UiSpace(rect, Matrix4x4.Identity, new Vector3(rect.Center, distance));
    }

    /// <summary>Nothing in the chain has depth or turns about x or y: the projection plays no part.</summary>
    public bool IsFlat => Placement.M13 == 0f && Placement.M23 == 0f && Placement.M43 == 0f;

    /// <summary>Flat and not turned about z: the rect stays an upright rect on the canvas.</summary>
    public bool IsAxisAligned => IsFlat && Placement.M12 == 0f && Placement.M21 == 0f;

    /// <summary>The canvas-unit box around the object as drawn (exactly its rect when <see cref="IsAxisAligned"/>).</summary>
    public UiRect Rect
    {
        get
        {
            var a = ToCanvas(Local.Min);
            var b = ToCanvas(Local.Max);
            var c = ToCanvas(new Vector2(Local.X, Local.YMax));
            var d = ToCanvas(new Vector2(Local.XMax, Local.Y));
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Where a point of the object's plane shows on the canvas.</summary>
    public Vector2 ToCanvas(Vector2 local)
    {
        var m = Placement;
        var x = local.X * m.M11 + local.Y * m.M21 + m.M41;
        var y = local.X * m.M12 + local.Y * m.M22 + m.M42;
        var depth = local.X * m.M13 + local.Y * m.M23 + m.M43;
        return Project(new Vector3(x, y, depth));
    }

    /// <summary>A canvas point with depth as the camera shows it on the canvas plane.</summary>
    public Vector2 Project(Vector3 p)
    {
        var distance = Eye.Z;
        if (distance <= 0f || p.Z == 0f) return new Vector2(p.X, p.Y);
        var f = distance / MathF.Max(distance + p.Z, distance * NearFraction);
        var centre = new Vector2(Eye.X, Eye.Y);
        return centre + (new Vector2(p.X, p.Y) - centre) * f;
    }

    /// <summary>
    /// The point of the object's plane that shows at a canvas point; false when no point does (the
    /// object is seen edge-on, scaled to nothing, or the point lies behind the camera).
    /// </summary>
    public bool TryToLocal(Vector2 canvas, out Vector2 local)
    {
        var m = Placement;
        local = default;
        var distance = Eye.Z;
        if (distance <= 0f || IsFlat)
        {
            // Straight on: the plane's x and y alone, a 2 × 2 system.
            var det = m.M11 * m.M22 - m.M21 * m.M12;
            if (MathF.Abs(det) < 1e-12f) return false;
            var rx = canvas.X - m.M41;
            var ry = canvas.Y - m.M42;
            local = new Vector2((rx * m.M22 - ry * m.M21) / det, (m.M11 * ry - m.M12 * rx) / det);
            return true;
        }
        // Along the camera's ray: x·a + y·b + t = eye + s·(canvas − eye), solved for x, y and s.
        var a = new Vector3(m.M11, m.M12, m.M13);
        var b = new Vector3(m.M21, m.M22, m.M23);
        var eye = new Vector3(Eye.X, Eye.Y, -distance);
        var ray = new Vector3(canvas.X - Eye.X, canvas.Y - Eye.Y, distance);
        var rhs = eye - new Vector3(m.M41, m.M42, m.M43);
        var det3 = Vector3.Dot(a, Vector3.Cross(b, -ray));
        if (MathF.Abs(det3) < 1e-9f * MathF.Max(1f, ray.LengthSquared())) return false;
        var x = Vector3.Dot(rhs, Vector3.Cross(b, -ray)) / det3;
        var y = Vector3.Dot(a, Vector3.Cross(rhs, -ray)) / det3;
        var s = Vector3.Dot(a, Vector3.Cross(b, rhs)) / det3;
        if (s <= NearFraction) return false;
        local = new Vector2(x, y);
        return true;
    }

    /// <summary>Canvas units to local units; a point that maps to none (see <see cref="TryToLocal"/>) gives (0, 0).</summary>
    public Vector2 ToLocal(Vector2 canvas) => TryToLocal(canvas, out var local) ? local : Vector2.Zero;

    /// <summary>The canvas point shows on the object's rect.</summary>
    public bool Contains(Vector2 canvas) => TryToLocal(canvas, out var local) && Local.Contains(local);

    /// <summary>
    /// The space of a child laid out in this one, placed around its pivot: scaled, turned by the Euler
    /// angles <paramref name="euler"/> (degrees) and moved <paramref name="depth"/> away from the viewer.
    /// </summary>
    public UiSpace Child(UiRect childLocal, Vector2 pivot, Vector3 scale, Vector3 euler, float depth)
    {
        var p = childLocal.Min + pivot * childLocal.Size;
        Matrix4x4 own;
        if (euler == Vector3.Zero)
        {
            // x_parent = p + s (x - p): the usual case, written out.
            own = new Matrix4x4(
                scale.X, 0f, 0f, 0f,
                0f, scale.Y, 0f, 0f,
                0f, 0f, scale.Z, 0f,
                p.X * (1f - scale.X), p.Y * (1f - scale.Y), depth, 1f);
        }
        else
        {
            const float toRadians = MathF.PI / 180f;
            own = Matrix4x4.CreateTranslation(-p.X, -p.Y, 0f)
                * Matrix4x4.CreateScale(scale)
                * Matrix4x4.CreateRotationZ(euler.Z * toRadians)
                * Matrix4x4.CreateRotationX(euler.X * toRadians)
                * Matrix4x4.CreateRotationY(euler.Y * toRadians)
                * Matrix4x4.CreateTranslation(p.X, p.Y, depth);
        }
        return new UiSpace(childLocal, own * Placement, Eye);
    }
}
