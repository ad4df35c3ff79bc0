namespace Pebble;

/// <summary>What a routine hands back to the engine to say when it wants to run again.</summary>
/// <remarks>Yielding null resumes the routine in the next frame.</remarks>
public abstract class Wait
{
    /// <summary>Resume in the first later frame by which this many seconds of scaled game time have passed.</summary>
    public static Wait Seconds(float seconds) => new ScaledSeconds(seconds);

    /// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new UnscaledSeconds(seconds);

    /// <summary>Resume at the end of this frame, after it has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    internal sealed class ScaledSeconds(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class UnscaledSeconds(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class EndOfFrameWait : Wait;
}
