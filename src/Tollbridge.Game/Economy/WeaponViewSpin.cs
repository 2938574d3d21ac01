using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Tweens;

namespace Tollbridge.Game.Economy;

/// <summary>
/// The endless turn of the weapon floating above a weapon zone: a full turn about its own vertical axis
/// every <see cref="TurnDuration"/> seconds, at an even pace. Run as a value tween over the angle, because
/// a rotation tween towards (0, 360, 0) would take the short way and never move.
/// </summary>
public static class WeaponViewSpin
{
    public const float TurnDuration = 3f;

    /// <summary>The display weapon is shown this much larger than in a hand, so it reads from the camera.</summary>
    public const float ViewScale = 2f;

    /// <summary>Where the display weapon floats over the zone's position.</summary>
    public static readonly Vector3 Lift = Vector3.UnitY;

    /// <summary>Starts the spin of <paramref name="view"/> from the rotation it has now.</summary>
    public static Tween Start(Transform view)
    {
        System.ArgumentNullException.ThrowIfNull(view);
        var start = view.LocalRotation;
        return view.World.Tweens
            .Value(0f, 360f, TurnDuration, angle =>
            {
                // A view destroyed with its zone simply stops turning.
                if (!view.IsDestroyed)
                {
                    view.LocalRotation = start * MathUtil.FromEuler(0f, angle, 0f);
                }
            })
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
