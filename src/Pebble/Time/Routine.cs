using System.Collections;

namespace Pebble;

/// <summary>A frame-stepped routine: an iterator resumed by the engine according to the <see cref="Wait"/> it yields.</summary>
public sealed class Routine
{
    private readonly IEnumerator _body;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }
    public bool IsFinished { get; private set; }

    // What the routine waits for, set after each step.
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame }
    internal WaitKind Kind;
    internal double ResumeAt;     // clock value (scaled or real) at which a timed wait is over
    internal long StepFrame;      // frame in which the last step ran: a routine never runs twice in one frame's step phase

    internal void Stop() => IsFinished = true;

    /// <summary>Runs one step; returns false when the routine has ended.</summary>
    internal bool Step(TimeState time)
    {
        if (IsFinished) return false;
        StepFrame = time.FrameCount;
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception e)
        {
            IsFinished = true;
            Owner.ForgetRoutine(this);
            App.CurrentOrNull?.Log.Write($"Routine of {Owner} failed: {e}");
            return false;
        }
        if (!more)
        {
            IsFinished = true;
            Owner.ForgetRoutine(this);
            return false;
        }
        switch (_body.Current)
        {
            case Wait.ScaledSeconds s:
                Kind = WaitKind.ScaledTime;
                ResumeAt = time.Clock + s.Duration;
                break;
            case Wait.UnscaledSeconds u:
                Kind = WaitKind.RealTime;
                ResumeAt = time.RealClock + u.Duration;
                break;
            case Wait.EndOfFrameWait:
                Kind = WaitKind.EndOfFrame;
                break;
            default:
                Kind = WaitKind.NextFrame;
                break;
        }
        return true;
    }
}
