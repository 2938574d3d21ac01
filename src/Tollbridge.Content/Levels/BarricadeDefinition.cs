using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>A barricade of <see cref="Width"/> across the way; it vanishes when pay zone <see cref="Zone"/> completes.</summary>
public sealed record BarricadeDefinition(string Path, string Id, Vector2 At, float Yaw, float Width, string Zone);
