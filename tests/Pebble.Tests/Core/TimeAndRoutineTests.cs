/*
 * Drives frames by hand with chosen lengths and counts what ran in them: resumed routines,
 * repeated calls and fixed steps. The constructor loads a scene with one owner and runs one frame,
 * so each test starts from a live host. Time is static and shared by all applications, and the App
 * collection keeps the classes in it from running side by side. The transform tests at the end
 * need no application and check how parent and child values combine.
 */
using System.Collections;
using System.Numerics;

namespace Pebble.Tests.Core;

[Collection("App")]
public sealed class TimeAndRoutineTests : IDisposable
{
    private readonly TestApp _t = new();
    private readonly Host _host;
    private readonly GameObject _owner;

    public TimeAndRoutineTests()
    {
        _owner = new GameObject("Owner");
        _host = _owner.AddComponent<Host>();
        _t.Load("S", () => [_owner]);
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private sealed class Host : Component
    {
        public int FixedSteps;
        public int Calls;
        protected internal override void OnFixedUpdate() => FixedSteps++;
        /// <summary>
        /// Repeat looks this method up by its name as a string; the caller uses nameof so that a
        /// rename keeps the two in step.
        /// </summary>
        public void Count() => Calls++;
    }

    /// <summary>
    /// Notes the frame number before and after the wait, so one entry in the list means still
    /// waiting and two mean resumed.
    /// </summary>
    private static IEnumerator After(Wait wait, List<long> frames)
    {
        frames.Add(Time.FrameCount);
        yield return wait;
        frames.Add(Time.FrameCount);
    }

    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.02f, 0.7f, 35)]
    [InlineData(0.02f, 0f, 1)]   // even a zero wait resumes in a later frame, never inside the call
    public void A_scaled_wait_resumes_in_the_first_frame_by_which_its_game_time_has_passed(float frame, float seconds, int framesLater)
    {
        var frames = new List<long>();
        _host.StartRoutine(After(Wait.Seconds(seconds), frames));
        var start = frames[0];
        Assert.Single(frames);   // the first step ran inside the call
        // Stops one frame short, then a single further frame must end the wait. For 0.7 s at 0.02
        // s, 34 frames give 0.68 s and the 35th reaches 0.70 s; for a zero wait this loop does not
        // run at all.
        for (var i = 0; i < framesLater - 1; i++) _t.App.Frame(frame);
        Assert.Single(frames);
        _t.App.Frame(frame);
        Assert.Equal(start + framesLater, frames[1]);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_and_fixed_steps_until_it_returns_to_one()
    {
        var frames = new List<long>();
        _host.StartRoutine(After(Wait.Seconds(0.7f), frames));
        var realFrames = new List<long>();
        _host.StartRoutine(After(Wait.RealSeconds(0.1f), realFrames));
        // The frame run in the constructor may already have counted a fixed step, so only the
        // difference matters.
        var fixedBefore = _host.FixedSteps;

        Time.TimeScale = 0f;
        // Ten seconds of real time, far beyond both waits, so only the scale can be holding the
        // scaled one back.
        _t.Step(500);
        Assert.Single(frames);
        Assert.Equal(fixedBefore, _host.FixedSteps);
        Assert.Equal(2, realFrames.Count);   // real-time waits ignore the scale

        Time.TimeScale = 1f;
        // 34 frames make 0.68 s and the next reaches 0.7 s, which shows that none of the held time
        // was counted.
        _t.Step(34);
        Assert.Single(frames);
        _t.Step();
        Assert.Equal(2, frames.Count);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_frame_steps_of_the_same_frame()
    {
        var frames = new List<long>();
        _host.StartRoutine(After(Wait.EndOfFrame, frames));
        _t.Step();
        // The routine starts between frames and notes the last finished one, so plus one means it
        // resumed within the very next frame.
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deactivating_or_destroying_the_owner_ends_its_routines_for_good(bool destroy)
    {
        var frames = new List<long>();
        _host.StartRoutine(After(Wait.Seconds(0.1f), frames));
        if (destroy) GameObject.DestroyImmediate(_owner);
        else _owner.SetActive(false);
        // The 0.1 s wait needs five frames, so ten would be enough to resume a routine that was
        // still alive.
        _t.Step(10);
        // Switching the owner back on must not revive the routine, which was ended and not merely
        // paused.
        if (!destroy) _owner.SetActive(true);
        _t.Step(10);
        Assert.Single(frames);
        Assert.Equal(0, _t.App.LiveRoutineCount);
    }

    [Fact]
    public void A_routine_on_an_inactive_owner_does_not_start()
    {
        _owner.SetActive(false);
        var frames = new List<long>();
        Assert.Null(_host.StartRoutine(After(Wait.Seconds(0.1f), frames)));
        Assert.Empty(frames);
    }

    [Fact]
    public void Repeat_calls_a_method_by_name_first_after_its_delay_then_at_its_interval()
    {
        // At 0.02 s a frame, the delay of 2 s is 100 frames and the interval of 1.5 s is 75.
        _host.Repeat(nameof(Host.Count), 2f, 1.5f);
        _t.Step(99);
        Assert.Equal(0, _host.Calls);
        _t.Step();             // 2.0 s
        Assert.Equal(1, _host.Calls);
        _t.Step(75);           // 3.5 s
        Assert.Equal(2, _host.Calls);
        _t.Step(75);           // 5.0 s
        Assert.Equal(3, _host.Calls);
        // An unknown method name gives null and does not throw.
        Assert.Null(_host.Repeat("NoSuchMethod", 0f, 1f));
    }

    /// <summary>
    /// Expected steps are game time times 50: 600 frames of 1/60 s are 10 s, so 500; 100 frames of
    /// 0.02 s are 2 s, so 100; the stall counts as 1/3 s, which holds 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 600, 500)]    // a minute of 60 Hz frames gives 50 fixed steps a second
    [InlineData(0.02f, 100, 100)]
    [InlineData(5f, 1, 16)]             // a five-second stall is cut to a third of a second
    public void Fixed_steps_run_at_fifty_per_second_from_the_accumulator(float frame, int frames, int expectedSteps)
    {
        var before = _host.FixedSteps;
        for (var i = 0; i < frames; i++) _t.App.Frame(frame);
        // One step more is accepted, since time left in the accumulator or float rounding can tip
        // it over.
        Assert.InRange(_host.FixedSteps - before, expectedSteps, expectedSteps + 1);
    }

    [Fact]
    public void Inside_a_fixed_step_the_time_step_is_the_fixed_length()
    {
        var go = new GameObject("Reader");
        go.AddComponent<DeltaReader>();
        // The list is taken from the copy, since that is the object put into the running scene; it
        // fills during the frames below.
        var seen = GameObject.Instantiate(go).GetComponent<DeltaReader>()!.Seen;
        // One frame of 1/60 s is shorter than a fixed step of 0.02 s and may run none; two
        // together are sure to cover one.
        _t.App.Frame(1f / 60f);
        _t.App.Frame(1f / 60f);
        Assert.Contains(0.02f, seen);
        Assert.Contains(1f / 60f, seen);
    }

    private sealed class DeltaReader : Component
    {
        public List<float> Seen = new();
        protected internal override void OnFixedUpdate() => Seen.Add(Time.DeltaTime);
        protected internal override void OnUpdate() => Seen.Add(Time.DeltaTime);
    }
}

public sealed class TransformTests
{
    [Fact]
    public void Reparenting_keeps_the_world_position_or_the_local_one_as_asked()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 5, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(12, 5, 0);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(1, 1, 0);

        a.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        b.Transform.SetParent(parent.Transform, keepWorldPosition: false);

        Assert.Equal(new Vector3(12, 5, 0), a.Transform.Position);
        // The parent's place and scale are taken out: (12 - 10) / 2 = 1 and (5 - 5) / 2 = 0.
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 1, 0), b.Transform.LocalPosition);
        // The kept local (1, 1) goes through the parent's scale and place: 10 + 1 * 2 = 12 and 5 +
        // 1 * 2 = 7.
        Assert.Equal(new Vector3(12, 7, 0), b.Transform.Position);
        Assert.Equal(1, b.Transform.SiblingIndex);
        Assert.Same(b.Transform, parent.Transform.ChildAt(1));
        // An index past the last child gives null and does not throw.
        Assert.Null(parent.Transform.ChildAt(2));
    }

    [Fact]
    public void Rotation_and_own_axis_moves_compose_through_the_parent()
    {
        var parent = new GameObject("P");
        // Angles are in degrees and turn +x towards +y, so the child's local (1, 0) lands at (0,
        // 1).
        parent.Transform.Rotation = 90f;
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        AssertNear(new Vector3(0, 1, 0), child.Transform.Position);
        child.Transform.TranslateLocal(new Vector3(0, -1, 0));   // own down is world +x when turned by 90°
        AssertNear(new Vector3(1, 1, 0), child.Transform.Position);
        // Hanging a parent under its own child would close a loop in the tree, so it is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    /// <summary>
    /// A squared distance of 1e-8 allows 1e-4 of drift, needed because a turn by 90 degrees is not
    /// exact in floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-8f, $"expected {expected}, got {actual}");
}
