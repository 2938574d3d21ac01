/*
 * Forwards static reads and writes to the current world's GameTime, keeping no state of its own.
 */
namespace Tollbridge.Engine.Timing;

/// <summary>The current world's clocks, for game code.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on each access, so values follow a change of current world.
    /// </summary>
    private static GameTime Clock => World.RequireCurrent().Time;

    public static float TimeNow => Clock.TimeNow;

    public static float DeltaTime => Clock.DeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float RealTime => Clock.RealTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        // The clock clamps this to 0 through 100 and ignores NaN: 250 reads back as 100.
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
