using System.Numerics;

namespace Tollbridge.Engine.Navigation;

/// <summary>How navigation settings take outside numbers: non-finite parts become 0, sizes never go negative.</summary>
internal static class NavValues
{
    public static float OrZero(float v) => float.IsFinite(v) ? v : 0f;

    public static Vector3 OrZero(Vector3 v) => new(OrZero(v.X), OrZero(v.Y), OrZero(v.Z));

    /// <summary>Positive finite values pass; anything else is 0.</summary>
    public static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
