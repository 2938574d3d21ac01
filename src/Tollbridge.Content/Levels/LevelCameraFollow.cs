using System;
using System.Numerics;
using Tollbridge.Engine;

namespace Tollbridge.Content.Levels;

/// <summary>
/// Keeps the level camera at the tuned offset from the player, easing after it. The camera rig with the
/// steering lean and the see-through scenery replaces this when it is built into levels.
/// </summary>
internal sealed class LevelCameraFollow : Behaviour
{
    public Transform? Target { get; init; }

    /// <summary>Subtracted from the target's position, as the tuning gives it.</summary>
    public Vector3 Offset { get; init; }

    public float Smoothing { get; init; } = 4f;

    protected override void LateUpdate()
    {
        if (!Target.IsAlive())
        {
            return;
        }

        var t = 1f - MathF.Exp(-Smoothing * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Target!.Position - Offset, t);
    }
}
