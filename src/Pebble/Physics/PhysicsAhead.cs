using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebble;

/// <summary>
/// Code that play first reaches in the middle of a level, run once when the physics is made so that
/// its first call costs nothing then. Nothing of the game's world is touched.
/// </summary>
internal static class PhysicsAhead
{
    private static bool _done;

    internal static void Run()
    {
        if (_done) return;
        _done = true;
        SortPairs();
        RemoveBodies();
        RuntimeHelpers();
    }

    /// <summary>
    /// Comparers the runtime makes by reflection on first use: the integers' one, which the first
    /// contacts of play reached (its constructor compiled there), and those the bridge's lists find
    /// what they remove with.
    /// </summary>
    private static void RuntimeHelpers()
    {
        _ = EqualityComparer<int>.Default.Equals(1, 2);
        _ = EqualityComparer<PhysicsBody>.Default;
        _ = EqualityComparer<Collider2D>.Default;
    }

    /// <summary>
    /// The runtime's sort helper for Aether's broad-phase pairs is made through reflection, so
    /// ahead-of-time compilation never carries it: it was compiled in the first step that found more
    /// than three pairs at once (a 0.4 ms pause). The pair type is internal to Aether, hence the
    /// reflection here too.
    /// </summary>
    private static void SortPairs()
    {
        var pair = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Collision.Pair");
        var first = pair?.GetField("ProxyIdA");
        var sort = typeof(Array).GetMethod(nameof(Array.Sort), 1, [Type.MakeGenericMethodParameter(0).MakeArrayType(), typeof(int), typeof(int)]);
        // Only a head start: if a later Aether renames these, the sort is compiled in the step as before.
        if (pair is null || first is null || sort is null) return;
        // Out of order and more than three, so the sort takes the path a busy step takes.
        const int count = 6;
        var pairs = Array.CreateInstance(pair, count);
        for (var i = 0; i < count; i++)
        {
            var p = Activator.CreateInstance(pair)!;
            first.SetValue(p, count - i);
            pairs.SetValue(p, i);
        }
        sort.MakeGenericMethod(pair).Invoke(null, [pairs, 0, count]);
    }

    /// <summary>
    /// The first shape and body taken out during play (the first pickup) cost 0.1 ms more than the
    /// next ones, in code met there for the first time. A world of its own does the same here: a
    /// shape with a contact removed, then a body with its shape and one without.
    /// </summary>
    private static void RemoveBodies()
    {
        var world = new World(AVector2.Zero);
        var ground = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        ground.CreateCircle(1f, 1f);
        var ball = world.CreateBody(AVector2.Zero, 0f, BodyType.Dynamic);
        var shape = ball.CreateCircle(1f, 1f);
        // Overlapping, so the teleport finds a contact that the removals then end.
        var here = AVector2.Zero;
        ball.SetTransform(ref here, 0f);
        ball.Remove(shape);
        world.Remove(ground);
        world.Remove(ball);
    }
}
