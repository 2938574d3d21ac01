using System.Collections.Generic;

namespace Tollbridge.Game.Tests.Level;

/// <summary>The one list every stand-in of a start-up test writes to, so the order across kinds shows.</summary>
public sealed class StartupLog
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);
}
