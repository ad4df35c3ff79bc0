using System.Collections;
using Pebble;

namespace Quillo;

/// <summary>
/// One-shot delayed tasks. A task is scheduled on an owner component and waits in that component's
/// routine runner, in scaled game time, so it lives and dies with its owner: deactivating or
/// destroying the owner's object (a scene change does both) drops every pending task.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>A parameterless callback run once by <see cref="Schedule"/>.</summary>
    public delegate void Task();

    /// <summary>The owner component of the most recent <see cref="Schedule"/> call.</summary>
    private static Component? _behaviour;

    /// <summary>Runs <paramref name="task"/> once, <paramref name="delay"/> seconds of game time from now, in a later frame.</summary>
    public static void Schedule(Component _behaviour, float delay, Task task)
    {
        Timer._behaviour = _behaviour;
        var routine = DoTask(task, delay);
        Timer._behaviour.StartRoutine(routine);
    }

    private static IEnumerator DoTask(Task task, float delay)
    {
        yield return Wait.Seconds(delay);
        task();
    }
}
