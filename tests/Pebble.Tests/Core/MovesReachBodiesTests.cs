/*
 * Each case brings a ball under a holder by a different route, shifts the holder, or the mover
 * above it, by 3 along x and checks that the ball shifted just as far. The way string is read by
 * two switches: the first builds the tree before the scene loads, the second changes it while the
 * scene runs. A step follows each stage, so the move is made on a tree that has already been
 * through a frame.
 */
using System.Numerics;
using Pebble.Tests.Physics;

namespace Pebble.Tests.Core;

/// <summary>
/// A move of a transform is told to the bodies below it, and only parts of the tree that hold a body
/// are walked. However a body came under the moved transform, the move must reach it.
/// </summary>
[Collection("App")]
public sealed class MovesReachBodiesTests : IDisposable
{
    private readonly TestApp _t = new();

    public MovesReachBodiesTests() => ContactLog.Reset();

    public void Dispose() => _t.Dispose();

    public static TheoryData<string> Ways() => new(
        "built under the holder", "put under the holder while running", "copied under the holder",
        "moved over from another holder", "under a holder put under the mover", "beside a ball destroyed");

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_ball_under_a_moved_holder_goes_with_it(string way)
    {
        var holder = new GameObject("Holder");
        var other = new GameObject("Other");
        var mover = new GameObject("Mover");
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 20f));
        var spare = PhysicsScene.Ball("Spare", new Vector2(0f, 20f));
        var roots = new List<GameObject> { holder, other, mover };
        switch (way)
        {
            case "built under the holder": holder.Transform.AttachWhileBuilding(ball.Transform); break;
            case "beside a ball destroyed":
                holder.Transform.AttachWhileBuilding(ball.Transform);
                holder.Transform.AttachWhileBuilding(spare.Transform);
                break;
            case "moved over from another holder": other.Transform.AttachWhileBuilding(ball.Transform); break;
            case "copied under the holder": break;
            // The two ways that land here reparent the ball only after the load, so it has to
            // enter the scene as a root of its own.
            default: roots.Add(ball); break;
        }
        _t.Load("S", () => roots);
        _t.Step();

        var moved = holder;
        switch (way)
        {
            case "put under the holder while running": ball.Transform.SetParent(holder.Transform); break;
            // The variable now means the copy, so the reads below measure the object under the
            // holder and not its source, which was never loaded.
            case "copied under the holder": ball = _t.App.Instantiate(ball, holder.Transform); break;
            case "moved over from another holder": ball.Transform.SetParent(holder.Transform); break;
            case "under a holder put under the mover":
                ball.Transform.SetParent(holder.Transform);
                holder.Transform.SetParent(mover.Transform);
                moved = mover;
                break;
            case "beside a ball destroyed": _t.App.Destroy(spare); break;
        }
        _t.Step();
        // Read after the step, so any shift caused by the reparenting is already in the baseline.
        // Only x is compared, so motion along y cannot change the result.
        var before = ball.Transform.Position.X;

        moved.Transform.Translate(new Vector3(3f, 0f, 0f));
        _t.Step();

        Assert.Equal(before + 3f, ball.Transform.Position.X, 1e-3f);
    }
}
