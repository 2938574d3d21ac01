using System.Collections.Generic;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Spawning;

/// <summary>
/// A spawner whose characters the squad fights once it is engaged with the player: its live list,
/// not a copy, so later spawns and deaths show in it.
/// </summary>
public interface ITargetGroup
{
    IReadOnlyList<IDamagable> Targets { get; }
}
