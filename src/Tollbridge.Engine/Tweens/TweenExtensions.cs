/*
 * Forwards each call to the runner of the transform's world, which reads the start value at the
 * call, not when a delay ends.
 */
using System.Numerics;

namespace Tollbridge.Engine.Tweens;

/// <summary>Shorthands that start tweens on a transform through its world's runner.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => t.World.Tweens.Move(t, to, duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => t.World.Tweens.LocalMove(t, to, duration);

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) => t.World.Tweens.LocalMoveY(t, to, duration);

    /// <summary>
    /// Starts from the equivalent angles nearest toEuler, so 350 to 10 degrees runs from -10 and
    /// turns 20, not 340.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 toEuler, float duration) => t.World.Tweens.LocalRotate(t, toEuler, duration);

    public static Tween TweenRotate(this Transform t, Vector3 toEuler, float duration) => t.World.Tweens.Rotate(t, toEuler, duration);

    public static Tween TweenLocalRotateBy(this Transform t, Vector3 byEuler, float duration) => t.World.Tweens.LocalRotateBy(t, byEuler, duration);

    public static Tween TweenRotateBy(this Transform t, Vector3 byEuler, float duration) => t.World.Tweens.RotateBy(t, byEuler, duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => t.World.Tweens.Scale(t, to, duration);

    /// <summary>
    /// Counts only tweens still active; their completion actions do not run, and they leave the
    /// runner's list at its next advance.
    /// </summary>
    public static int KillTweens(this Transform t) => t.World.Tweens.KillAll(t);
}
