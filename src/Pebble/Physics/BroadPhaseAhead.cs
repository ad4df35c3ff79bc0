using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebble;

/// <summary>
/// Never called: it names the methods of Aether's broad phase so that a published build precompiles
/// them. The broad phase is a generic type over Aether's own proxy struct, reached only through an
/// interface, and ahead-of-time compilation does not find it by itself; it then ran unoptimised
/// (the JIT's first tier) for the whole first minute of play, in every fixed step. The small ones are
/// taken as delegates, so that they are compiled as methods of their own rather than inlined here.
/// </summary>
internal static class BroadPhaseAhead
{
    private delegate void Move(int proxyId, ref AABB box, AVector2 displacement);
    private delegate void Set(int proxyId, ref FixtureProxy proxy);

    internal static object[] Name(DynamicTreeBroadPhase<FixtureProxy> broadPhase, BroadphaseDelegate pairs)
    {
        var box = new AABB();
        var id = broadPhase.AddProxy(ref box);
        broadPhase.UpdatePairs(pairs);
        broadPhase.RemoveProxy(id);
        return
        [
            (Move)broadPhase.MoveProxy,
            (Set)broadPhase.SetProxy,
            (Func<int, FixtureProxy>)broadPhase.GetProxy,
            (Func<int, int, bool>)broadPhase.TestOverlap,
            (Action<int>)broadPhase.TouchProxy,
        ];
    }
}
