using nkast.Aether.Physics2D.Dynamics;

namespace Pebble;

/// <summary>
/// Sorts a few of Aether's broad-phase pairs once, when the physics is made, so that the runtime's
/// sort helper for them is compiled then rather than in the first step that finds more than three
/// pairs at once (a 0.4 ms pause in the middle of play). The helper is made by the runtime through
/// reflection, so ahead-of-time compilation never carries it; the pair type is internal to Aether,
/// hence the reflection here too. Nothing of a world is touched.
/// </summary>
internal static class PairSortAhead
{
    private static bool _done;

    internal static void Run()
    {
        if (_done) return;
        _done = true;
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
}
