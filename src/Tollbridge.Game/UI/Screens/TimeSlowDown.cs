using System;
using System.Collections;
using Tollbridge.Engine;
using Tollbridge.Engine.Routines;
using Tollbridge.Engine.Timing;

namespace Tollbridge.Game.UI.Screens;

/// <summary>
/// Brings the game to a standstill behind an end screen: the time scale drops by a hundredth per step,
/// each step a hundredth of a second of game time, so the fall slows as the game does.
/// </summary>
public static class TimeSlowDown
{
    public const float Step = 0.01f;
    public const float StepWait = 0.01f;

    /// <summary>At or below this the scale snaps to 0 and the slow-down ends.</summary>
    public const double Floor = 0.0001;

    public static IEnumerator Run(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        var wait = new WaitForSeconds(StepWait);
        while ((double)time.TimeScale > Floor)
        {
            time.TimeScale = MathF.Max(time.TimeScale - Step, 0f);
            yield return wait;
        }

        time.TimeScale = 0f;
    }
}
