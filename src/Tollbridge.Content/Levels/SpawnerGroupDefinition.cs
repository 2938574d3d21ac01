using System.Collections.Generic;

namespace Tollbridge.Content.Levels;

/// <summary>Enemy spawners watched together; capturing all of them opens <see cref="Vault"/> when one is named.</summary>
public sealed record SpawnerGroupDefinition(string Path, string Id, IReadOnlyList<string> Spawners, string? Vault);
