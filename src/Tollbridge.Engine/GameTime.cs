namespace Tollbridge.Engine;

/// <summary>The world's clocks. Game time is scaled; real time is not.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDelta = 0.02f;

    /// <summary>Longest frame we let through, so a stall does not turn into a burst of fixed steps.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private double _timeNow;
    private double _realTime;
    private double _fixedTime;
    private float _timeScale = 1f;

    public float TimeNow => (float)_timeNow;

    public double TimeNowPrecise => _timeNow;

    public float DeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;

    public float RealTime => (float)_realTime;

    public double RealTimePrecise => _realTime;

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedTime => (float)_fixedTime;

    public int FrameCount { get; internal set; }

    /// <summary>Fixed steps run in the current (or last) frame.</summary>
    public int FixedStepsThisFrame { get; internal set; }

    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal double FixedAccumulator;

    internal float FrameDelta;

    internal void Advance(float unscaled)
    {
        UnscaledDeltaTime = unscaled;
        _realTime += unscaled;
        FrameDelta = unscaled * _timeScale;
        _timeNow += FrameDelta;
        DeltaTime = FrameDelta;
        FixedAccumulator += FrameDelta;
        FrameCount++;
    }

    internal void AdvanceFixed()
    {
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
    }
}
