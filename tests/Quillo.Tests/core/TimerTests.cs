/*
 * Checks that Timer.Schedule counts game time and ties a task to its owner's life. The constructor
 * puts an Owner into a loaded scene and steps once, so tasks are scheduled on a running component.
 * Tests then advance frames of 0.02 seconds and read the _runs counter.
 */
using Pebble;

namespace Quillo.Tests.core;

[Collection("App")]
public sealed class TimerTests : IDisposable
{
    private readonly CoreFixture _f = new();
    private readonly Owner _owner;
    private int _runs;

    public TimerTests()
    {
        var go = new GameObject("Ball");
        _owner = go.AddComponent<Owner>();
        _f.Load("PlayScene", go);
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    private sealed class Owner : Component;

    private void Count() => _runs++;

    [Fact]
    public void A_one_second_task_runs_once_in_the_first_frame_after_a_second_of_game_time_not_in_the_frame_of_the_call()
    {
        Timer.Schedule(_owner, 1f, Count);
        Assert.Equal(0, _runs);
        // 49 frames make 0.98 seconds, just short of the delay; the next one reaches 1.00.
        _f.Step(49);
        Assert.Equal(0, _runs);
        _f.Step();
        Assert.Equal(1, _runs);
        _f.Step(200);
        Assert.Equal(1, _runs);
    }

    [Fact]
    public void With_time_scale_zero_a_task_waits_however_long_real_time_passes_then_runs_on_game_time()
    {
        Time.TimeScale = 0f;
        Timer.Schedule(_owner, 0.7f, Count);
        _f.Step(1000);
        Assert.Equal(0, _runs);
        Time.TimeScale = 1f;
        // 34 frames make 0.68 seconds and the 35th reaches 0.70, so the 1000 frames at scale zero
        // must have added nothing.
        _f.Step(34);
        Assert.Equal(0, _runs);
        _f.Step();
        Assert.Equal(1, _runs);
    }

    [Fact]
    public void The_same_task_scheduled_three_times_runs_three_times()
    {
        Timer.Task task = Count;
        for (var i = 0; i < 3; i++) Timer.Schedule(_owner, 0.5f, task);
        _f.Step(25);
        Assert.Equal(3, _runs);
    }

    [Fact]
    public void Loading_another_scene_before_the_delay_drops_the_task_with_its_owner()
    {
        Timer.Schedule(_owner, 1f, Count);
        // Only 0.2 seconds have passed when the scene is replaced; the 100 frames after it go well
        // beyond the delay.
        _f.Step(10);
        _f.Load("HomeScene", new GameObject("Home"));
        _f.Step(100);
        Assert.Equal(0, _runs);
    }

    [Fact]
    public void An_owner_that_deactivates_its_own_object_in_a_task_drops_its_other_pending_tasks()
    {
        // Fires at 0.5 seconds, while the counting task still has 0.2 seconds to wait.
        Timer.Schedule(_owner, 0.5f, () => _owner.GameObject.SetActive(false));
        Timer.Schedule(_owner, 0.7f, Count);
        _f.Step(100);
        Assert.False(_owner.GameObject.ActiveSelf);
        Assert.Equal(0, _runs);
    }

    [Fact]
    public void Scheduling_on_an_inactive_owner_never_runs_the_task()
    {
        _owner.GameObject.SetActive(false);
        Timer.Schedule(_owner, 0.1f, Count);
        // Reactivated before a single frame has passed, which shows that the task was refused at
        // the call and not merely paused.
        _owner.GameObject.SetActive(true);
        _f.Step(50);
        Assert.Equal(0, _runs);
    }
}
