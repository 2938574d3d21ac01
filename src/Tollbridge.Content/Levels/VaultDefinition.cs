using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>A vault: opened when its spawner group is captured, it spills <see cref="Money"/> and raises the money capacity by <see cref="MoneyBoost"/>.</summary>
public sealed record VaultDefinition(string Path, string Id, Vector2 At, float Yaw, int Money, int MoneyBoost);
