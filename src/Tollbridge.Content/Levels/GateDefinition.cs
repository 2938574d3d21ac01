using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>A gate of <see cref="Width"/> across the way, opened by pay zone <see cref="Zone"/>: it slides to <see cref="SlideTo"/>.</summary>
public sealed record GateDefinition(string Path, string Id, Vector2 At, float Yaw, float Width, string Zone, Vector2 SlideTo);
