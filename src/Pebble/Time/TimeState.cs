namespace Pebble;

/// <summary>The application's clocks. Game code reads them through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    /// <summary>Length of one fixed step, seconds of scaled game time (50 steps per second by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame time the simulation accepts; a longer stall is cut to this so fixed steps cannot spiral.</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;

    /// <summary>Factor from real to game time; 0 stops fixed steps, physics, motion and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
    private float _timeScale = 1f;

    /// <summary>Frames begun since the application started.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Seconds of scaled game time since the application started.</summary>
    public double Clock { get; internal set; }

    /// <summary>Seconds of real time since the application started (capped frame times summed).</summary>
    public double RealClock { get; internal set; }

    /// <summary>This frame's scaled time step (inside a fixed step: the fixed step length).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>This frame's scaled time step, wherever it is read.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>This frame's real time step.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>True while the engine runs fixed steps.</summary>
    public bool InFixedStep { get; internal set; }

    internal double Accumulator;
}

/// <summary>Game-facing view of the running application's clocks.</summary>
public static class Time
{
    private static TimeState State => App.Current.Time;

    /// <summary>The engine's time step: the frame's scaled time, or the fixed step length inside a fixed step.</summary>
    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime => State.FixedDeltaTime;

    /// <summary>The game clock: scaled seconds since the application started.</summary>
    public static float Clock => (float)State.Clock;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    public static long FrameCount => State.FrameCount;
}
