/*
 * Drives the input classes by hand, without a window: touches go through a TouchTracker into an
 * InputState, keys and axes are set on the state directly, and scripts are parsed and played frame
 * by frame. Order within a frame matters, because the tracker or script acts first, the state is
 * read next, and EndFrame closes the frame. The script tests also pin the exact error texts, and
 * the last test covers the queue that carries work from other threads to the frame thread.
 */
using System.Numerics;

namespace Pebble.Tests.Core;

[Collection("App")]
public sealed class InputTests
{
    [Fact]
    public void A_finger_is_began_then_stationary_or_moved_then_ended_for_one_frame()
    {
        var tracker = new TouchTracker();
        var input = new InputState();
        var phases = new List<TouchPhase>();
        // One frame of touch input: the tracker's pending changes are applied, then the phase of
        // each touch present is recorded.
        void Frame()
        {
            tracker.Apply(input);
            foreach (var t in input.Touches) phases.Add(t.Phase);
        }

        tracker.Down(0, new Vector2(10, 10)); Frame();
        Frame();
        tracker.Move(0, new Vector2(12, 10)); Frame();
        tracker.Up(0); Frame();
        // The finger is gone by this frame, so five frames give only four phases.
        Frame();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void The_horizontal_axis_ramps_towards_a_held_key_snaps_through_zero_on_reversal_and_falls_back()
    {
        var input = new InputState();
        input.SetKey(Key.Right, true);
        input.UpdateAxes(0.1f);
        // A held key moves the axis by 3 per second: 0.1 s gives 0.3.
        Assert.Equal(0.3f, input.Horizontal, 5);
        // Ten more steps would reach 3.3 without a limit; the axis stops at exactly 1.
        for (var i = 0; i < 10; i++) input.UpdateAxes(0.1f);
        Assert.Equal(1f, input.Horizontal);

        input.SetKey(Key.Right, false);
        input.SetKey(Key.A, true);
        // The axis stood at 1. Reversal drops it to zero before ramping, giving -0.3 instead of
        // 0.7.
        input.UpdateAxes(0.1f);
        Assert.Equal(-0.3f, input.Horizontal, 5);

        input.SetKey(Key.A, false);
        // With no key held it returns at the same rate: 3 × 0.05 = 0.15, from -0.3 to -0.15.
        input.UpdateAxes(0.05f);
        Assert.Equal(-0.15f, input.Horizontal, 5);
        // A full second could move it by 3, yet it stops at zero and does not cross to the other
        // side.
        input.UpdateAxes(1f);
        Assert.Equal(0f, input.Horizontal);

        // A stick value is taken as it is, without a ramp.
        input.StickHorizontal = 0.42f;
        input.UpdateAxes(0.1f);
        Assert.Equal(0.42f, input.Horizontal);
        // The override beats the stick and shows at once, with no UpdateAxes call between.
        input.HorizontalOverride = -1f;
        Assert.Equal(-1f, input.Horizontal);
    }

    [Fact]
    public void A_scripted_key_stays_held_while_the_host_reads_the_real_keyboard_every_frame()
    {
        using var t = new TestApp();
        var input = t.App.Input;
        var player = new InputScriptPlayer(InputScript.Parse(["1 key-down Escape", "3 key-up Escape"]), new TouchTracker());
        var down = new List<bool>();
        var held = new List<bool>();
        for (var frame = 1; frame <= 4; frame++)
        {
            player.BeforeFrame(t.App, frame);
            // The script pressed the key just before this call, so a scripted press must not be
            // cleared by the keyboard's report that the key is up.
            input.SetKey(Key.Escape, false);   // what a window host reads from an idle keyboard
            down.Add(input.WentDown(Key.Escape));
            held.Add(input.IsHeld(Key.Escape));
            input.EndFrame();
        }
        Assert.Equal([true, false, false, false], down);
        // The release comes before the reads of frame 3, so the key counts as held in frames 1 and
        // 2 only.
        Assert.Equal([true, true, false, false], held);
    }

    [Fact]
    public void A_script_lists_its_steps_in_frame_order()
    {
        var script = InputScript.Parse([
            "# a comment",
            "20 touch-up",
            "10 touch-down 540.5 900   # right half",
            "10 key-down Escape",
            "30 axis -0.5",
            "31 axis off",
            "40 click Canvas/Panel/Play Button",
        ]);
        var s = script.Steps;
        // Frame 20 is written first but sorts after both steps of frame 10, which keep their
        // written order: touch, then key.
        Assert.Equal([10L, 10, 20, 30, 31, 40], s.Select(x => x.Frame));
        Assert.Equal(new Vector2(540.5f, 900), s[0].Position);
        Assert.Equal(Key.Escape, s[1].Key);
        Assert.Equal(-0.5f, s[3].Axis);
        // "axis off" is told apart from an axis of 0 by having no value.
        Assert.Null(s[4].Axis);
        Assert.Equal("Canvas/Panel/Play Button", s[5].Text);
    }

    [Theory]
    [InlineData("touch-down 1 2", "s:1: expected '<frame> <action> ...' with a frame number from 1, found 'touch-down 1 2'")]
    [InlineData("0 touch-up", "s:1: expected '<frame> <action> ...' with a frame number from 1, found '0 touch-up'")]
    [InlineData("5 jump", "s:1: unknown action 'jump'")]
    [InlineData("5 touch-down 10", "s:1: argument 2 of 'touch-down' must be a number")]
    [InlineData("5 touch-down 1,5 3", "s:1: argument 1 of 'touch-down' must be a number")]
    [InlineData("5 key-down Esc", "s:1: 'key-down' needs one key name (Escape, Left, Right, Up, Down, A, D, W, S, Space, Enter, F11, LeftAlt, RightAlt)")]
    [InlineData("5 click", "s:1: 'click' needs an argument")]
    [InlineData("56 key-down 15", "s:1: 'key-down' needs one key name (Escape, Left, Right, Up, Down, A, D, W, S, Space, Enter, F11, LeftAlt, RightAlt)")]
    [InlineData("56 key-up 0", "s:1: 'key-up' needs one key name (Escape, Left, Right, Up, Down, A, D, W, S, Space, Enter, F11, LeftAlt, RightAlt)")]
    [InlineData("5 key-down escape", "s:1: 'key-down' needs one key name (Escape, Left, Right, Up, Down, A, D, W, S, Space, Enter, F11, LeftAlt, RightAlt)")]
    [InlineData("5 key-down None", "s:1: 'key-down' needs one key name (Escape, Left, Right, Up, Down, A, D, W, S, Space, Enter, F11, LeftAlt, RightAlt)")]
    [InlineData("5 touch-down NaN 3", "s:1: argument 1 of 'touch-down' must be a number")]
    [InlineData("5 axis -Infinity", "s:1: argument 1 of 'axis' must be a number")]
    public void A_bad_script_line_names_the_file_line_and_mistake(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse([line], "s"));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Only the start of each message is given, since the operating system's own wording may
    /// follow.
    /// </summary>
    public static TheoryData<string, string> UnreadableScripts => new()
    {
        { "", "a script needs a file name" },
        { "/dev/zero", "/dev/zero: a script is at most 1048576 bytes; this file is larger" },
        { "/", "/: the script cannot be read (" },
        { "/nonexistent/quillo.script", "/nonexistent/quillo.script: the script cannot be read (Could not find a part of the path" },
    };

    [Theory]
    [MemberData(nameof(UnreadableScripts))]
    public void A_script_file_that_cannot_be_read_whole_is_a_clear_error(string file, string message)
    {
        // This device never ends, so the size limit must stop the reading itself.
        if (file == "/dev/zero" && !File.Exists(file)) Assert.Skip("this system has no /dev/zero");
        var e = Assert.Throws<FormatException>(() => InputScript.Load(file));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_file_is_read_with_its_line_numbers_whatever_its_line_ends()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "# a Windows editor's script\r\n10 touch-down 1 2\r\n\r\n20 touch-up\r\n30 wiggle\r\n");
            var e = Assert.Throws<FormatException>(() => InputScript.Load(file));
            Assert.Equal($"{file}:5: unknown action 'wiggle'", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_frame_thread_in_order()
    {
        var queue = new MainThreadQueue();
        var seen = new List<(int Value, int Thread)>();
        var threads = Enumerable.Range(0, 4).Select(k => new Thread(() =>
        {
            // The value tells both poster and turn: 3042 is thread 3's item 42. It is copied into
            // v because all closures of the loop share i.
            for (var i = 0; i < 100; i++) { var v = k * 1000 + i; queue.Post(() => seen.Add((v, Environment.CurrentManagedThreadId))); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Every poster has finished by now, so one drain must run all 400 actions, one after
        // another, and the list needs no lock.
        queue.Drain(new GameLog { EchoToConsole = false });

        Assert.Equal(400, seen.Count);
        Assert.All(seen, s => Assert.Equal(Environment.CurrentManagedThreadId, s.Thread));
        for (var k = 0; k < 4; k++)
        {
            // Order is promised within one poster only; how the four threads interleave is left
            // open.
            var mine = seen.Where(s => s.Value / 1000 == k).Select(s => s.Value).ToList();
            Assert.Equal(mine.Order(), mine);
        }
    }
}
