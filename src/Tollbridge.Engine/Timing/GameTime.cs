namespace Tollbridge.Engine.Timing;

/// <summary>The world's clocks. Game time is scaled; real time is not.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDelta = 0.02f;

    /// <summary>Longest frame we let through, so a stall does not turn into a burst of fixed steps.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Shortest fixed step we accept: a capped frame then still ends after a few hundred steps.</summary>
    public const float MinFixedDelta = 0.001f;

    /// <summary>Fastest the game may run; more only turns every frame into a capped one.</summary>
    public const float MaxTimeScale = 100f;

    private double _timeNow;
    private double _realTime;
    private double _fixedTime;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDelta;

    public float TimeNow => (float)_timeNow;

    public double TimeNowPrecise => _timeNow;

    public float DeltaTime { get; internal set; }

    /// <summary>Zero, negative or non-finite values are ignored: the frame's fixed-step loop would never end.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                _fixedDeltaTime = value < MinFixedDelta ? MinFixedDelta : value;
            }
        }
    }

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
        set
        {
            // NaN would poison every clock for the rest of the run; keep the scale we had.
            if (!float.IsNaN(value))
            {
                _timeScale = value < 0f ? 0f : value > MaxTimeScale ? MaxTimeScale : value;
            }
        }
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
