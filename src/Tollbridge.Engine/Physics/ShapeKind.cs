/*
 * Tells WorldShape which fields carry its dimensions; Thickness and MoveTo branch on it.
 */
namespace Tollbridge.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
}
