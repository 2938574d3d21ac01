namespace Tollbridge.Content.Levels;

/// <summary>The tutorial arrow and its targets.</summary>
public sealed record TutorialDefinition(string Path, TutorialKind Kind, string? HireFrom, string EnemySpawner);
