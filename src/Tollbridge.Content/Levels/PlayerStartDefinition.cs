using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>Where the player starts (and comes back after a death), which way it faces, how it pays.</summary>
public sealed record PlayerStartDefinition(string Path, Vector2 At, float Yaw, PayingComponentKind Paying);
