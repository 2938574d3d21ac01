namespace Tollbridge.Content.Levels;

/// <summary>
/// A weapon factory of one kind (at most one per kind, since capture rewards find factories by name).
/// <see cref="Price"/> is what arming one companion costs at a weapon zone.
/// </summary>
public sealed record WeaponFactoryDefinition(string Path, string Id, WeaponFactoryKind Kind, int StartSize, int Price);
