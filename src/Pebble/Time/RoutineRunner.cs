namespace Pebble;

/// <summary>Holds every live routine of the application and resumes them at their moment of the frame.</summary>
internal sealed class RoutineRunner
{
    // Timed waits finish a hair early rather than a frame late when frame times do not sum exactly
    // (fifty frames of 0.02 s must reach one second).
    private const double Tolerance = 1e-6;

    private readonly TimeState _time;
    private readonly List<Routine> _live = new();
    private readonly List<Routine> _endOfFrame = new();

    public RoutineRunner(TimeState time) => _time = time;

    public int Count => _live.Count;

    public void Start(Routine routine)
    {
        if (routine.Step(_time)) _live.Add(routine);
    }

    /// <summary>Resumes routines whose next-frame or timed wait is over (step 3 of the frame).</summary>
    public void StepDue()
    {
        var frame = _time.FrameCount;
        var n = _live.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _live[i];
            if (r.IsFinished || r.StepFrame == frame) continue;
            var due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledTime => _time.Clock + Tolerance >= r.ResumeAt,
                Routine.WaitKind.RealTime => _time.RealClock + Tolerance >= r.ResumeAt,
                _ => false,
            };
            if (due) r.Step(_time);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for the end of the frame (step 5 of the frame).</summary>
    public void StepEndOfFrame()
    {
        _endOfFrame.Clear();
        foreach (var r in _live)
            if (!r.IsFinished && r.Kind == Routine.WaitKind.EndOfFrame) _endOfFrame.Add(r);
        // Collected first: a routine that waits for the end of the frame again waits for the next frame's end.
        foreach (var r in _endOfFrame) r.Step(_time);
        Compact();
    }

    public void Clear()
    {
        foreach (var r in _live) r.Stop();
        _live.Clear();
    }

    private void Compact() => _live.RemoveAll(static r => r.IsFinished);
}
