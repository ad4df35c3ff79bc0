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
        // Only a routine that was stepped (it may finish, or stop others) or one found finished
        // (stopped from outside) leaves anything to take out of the list.
        var mayHaveFinished = false;
        for (var i = 0; i < n; i++)
        {
            var r = _live[i];
            if (r.IsFinished) { mayHaveFinished = true; continue; }
            if (r.StepFrame == frame) continue;
            var due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledTime => _time.Clock + Tolerance >= r.ResumeAt,
                Routine.WaitKind.RealTime => _time.RealClock + Tolerance >= r.ResumeAt,
                _ => false,
            };
            if (!due) continue;
            r.Step(_time);
            mayHaveFinished = true;
        }
        if (mayHaveFinished || _live.Count != n) Compact();
    }

    /// <summary>Resumes routines waiting for the end of the frame (step 5 of the frame).</summary>
    public void StepEndOfFrame()
    {
        _endOfFrame.Clear();
        var mayHaveFinished = false;
        for (var i = 0; i < _live.Count; i++)
        {
            var r = _live[i];
            if (r.IsFinished) mayHaveFinished = true;
            else if (r.Kind == Routine.WaitKind.EndOfFrame) _endOfFrame.Add(r);
        }
        if (_endOfFrame.Count == 0 && !mayHaveFinished) return;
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
