/*
 * Applies the same named change to two equal cranes and compares what their hooks and arms read
 * afterwards. The kept crane has been read in full before the change, so it may hold worked-out
 * world values; the fresh one is first read after it, so it has nothing out of date to give. The
 * names in Changes select the cases in Apply.
 */
using System.Numerics;

namespace Pebble.Tests.Core;

/// <summary>
/// A transform keeps its world position, rotation and scale once worked out; every change up the
/// chain must show in the next read, exactly as a chain never read before gives it.
/// </summary>
public sealed class WorldValuesAfterChangesTests
{
    /// <summary>A crane: a turned, scaled base, an arm on it, a hook on the arm; and a spare mount.</summary>
    private sealed class Crane
    {
        public readonly Transform Base = new GameObject("Base").Transform;
        public readonly Transform Arm = new GameObject("Arm").Transform;
        public readonly Transform Hook = new GameObject("Hook").Transform;
        public readonly Transform Mount = new GameObject("Mount").Transform;

        /// <summary>
        /// Parents are set without keeping world values and the local ones are then assigned
        /// outright, so two cranes come out identical to the last bit. The scales are uneven and
        /// the joints turned, so the order in which the chain is combined affects the result.
        /// </summary>
        public Crane()
        {
            Base.LocalPosition = new Vector3(1.5f, -2f, 0f);
            Base.LocalRotation = 30f;
            Base.LocalScale = new Vector3(2f, 1.25f, 1f);
            Arm.SetParent(Base, false);
            Arm.LocalPosition = new Vector3(3f, 0.5f, 0f);
            Arm.LocalRotation = 15f;
            Arm.LocalScale = new Vector3(0.5f, 1.5f, 1f);
            Hook.SetParent(Arm, false);
            Hook.LocalPosition = new Vector3(1f, 1f, 0f);
            Hook.LocalRotation = -40f;
            Mount.LocalPosition = new Vector3(-7f, 4f, 0f);
            Mount.LocalRotation = 65f;
            Mount.LocalScale = new Vector3(3f, 3f, 1f);
        }

        /// <summary>
        /// The tip is a point away from the transform's own origin, so it depends on position,
        /// rotation and scale together, whereas the first three values test each alone.
        /// </summary>
        public (Vector3 Position, float Rotation, Vector3 Scale, Vector3 Tip) Read(Transform t)
            => (t.Position, t.Rotation, t.LossyScale, t.TransformPoint(new Vector3(0.25f, -1f, 0f)));
    }

    public static TheoryData<string> Changes() => new(
        "base moved", "base placed in the world", "base turned", "base turned by Rotate", "base scaled",
        "arm moved", "arm turned", "arm scaled", "arm translated along its axes",
        "arm moved to the mount keeping its place", "arm moved to the mount with its local values",
        "hook made a root with its local values", "base put under the mount", "no change");

    private static void Apply(Crane c, string change)
    {
        // There is no default, so a name without a case changes nothing. That is meant for "no
        // change"; a misspelt name would fail the test's NotEqual check.
        switch (change)
        {
            case "base moved": c.Base.LocalPosition = new Vector3(-4f, 6f, 0f); break;
            case "base placed in the world": c.Base.Position = new Vector3(2.5f, 0.75f, 0f); break;
            case "base turned": c.Base.LocalRotation = 110f; break;
            case "base turned by Rotate": c.Base.Rotate(-12.5f); break;
            case "base scaled": c.Base.LocalScale = new Vector3(0.75f, 3f, 1f); break;
            case "arm moved": c.Arm.LocalPosition = new Vector3(-1f, 2f, 0f); break;
            // This sets the world rotation while the arm hangs from a base turned by 30 degrees,
            // so the parent's turn has to be allowed for; the other arm cases set local values or
            // move it.
            case "arm turned": c.Arm.Rotation = 200f; break;
            case "arm scaled": c.Arm.LocalScale = new Vector3(2f, 2f, 1f); break;
            case "arm translated along its axes": c.Arm.TranslateLocal(new Vector3(1f, 0.5f, 0f)); break;
            case "arm moved to the mount keeping its place": c.Arm.SetParent(c.Mount, true); break;
            case "arm moved to the mount with its local values": c.Arm.SetParent(c.Mount, false); break;
            case "hook made a root with its local values": c.Hook.SetParent(null, false); break;
            case "base put under the mount": c.Base.SetParent(c.Mount, false); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_hook_reads_what_a_fresh_crane_with_the_same_change_gives(string change)
    {
        var kept = new Crane();
        // Read everything once, so every world value along the chain is kept before the change.
        foreach (var t in new[] { kept.Base, kept.Arm, kept.Hook, kept.Mount }) kept.Read(t);
        var before = kept.Read(kept.Hook);

        Apply(kept, change);
        var fresh = new Crane();
        Apply(fresh, change);

        // The comparison is exact, without tolerance, because both cranes go through the same
        // arithmetic from the same local values.
        Assert.Equal(fresh.Read(fresh.Hook), kept.Read(kept.Hook));
        Assert.Equal(fresh.Read(fresh.Arm), kept.Read(kept.Arm));
        // Equality with the fresh crane alone would also pass if a change had no effect on either,
        // so each real change must also alter the hook's values.
        if (change == "no change") Assert.Equal(before, kept.Read(kept.Hook));
        else Assert.NotEqual(before, kept.Read(kept.Hook));
    }
}
