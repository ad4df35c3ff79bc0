using Pebble;

namespace Quillo.Bench;

/// <summary>
/// A hash of the simulation as the game sees it: for every active object with a rigidbody or a
/// collider, in tree order, its position and rotation, and a rigidbody's velocity and spin, bit for
/// bit. Two runs that fold it in at the same frames agree only if they simulated the same game.
/// </summary>
internal sealed class Fingerprint
{
    private ulong _hash = 14695981039346656037UL;

    public ulong Value => _hash;

    /// <summary>Objects folded in so far, summed over every fold.</summary>
    public long Objects { get; private set; }

    public void Fold(App app)
    {
        var roots = app.Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
        Add(app.Time.FrameCount);
    }

    private void Visit(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var rb = obj.GetComponent<Rigidbody2D>();
        if (rb is not null || obj.GetComponent<Collider2D>() is not null)
        {
            Objects++;
            var t = obj.Transform;
            Add(t.Position.X);
            Add(t.Position.Y);
            Add(t.Rotation);
            if (rb is not null)
            {
                Add(rb.Velocity.X);
                Add(rb.Velocity.Y);
                Add(rb.AngularVelocity);
            }
        }
        var tr = obj.Transform;
        for (var i = 0; i < tr.ChildCount; i++) Visit(tr.GetChild(i).GameObject);
    }

    private void Add(float f) => Add((uint)BitConverter.SingleToInt32Bits(f));

    private void Add(long v)
    {
        _hash = (_hash ^ (ulong)v) * 1099511628211UL;
    }
}
