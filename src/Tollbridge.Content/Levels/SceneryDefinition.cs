using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>A tree, rock or house; see-through scenery turns half transparent while it hides the player.</summary>
public sealed record SceneryDefinition(string Path, SceneryKind Kind, Vector2 At, float Yaw, float Scale, bool SeeThrough);
