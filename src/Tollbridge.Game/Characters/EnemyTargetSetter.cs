using System;
using System.Collections.Generic;
using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>
/// An enemy's choice: the nearest hired companion, and the player only while the squad is empty, however
/// far away the player stands.
/// </summary>
public sealed class EnemyTargetSetter : AbstractTargetSetter<IFriendly>
{
    private CompanionHireController? _companionHireController;

    public EnemyTargetSetter(Transform selfT, CompanionHireController? companionHireController)
        : base(selfT, null)
    {
        _companionHireController = companionHireController;
    }

    /// <summary>
    /// The squad whose companions are the candidates. An enemy made in its pool before the player exists
    /// gets it when a spawner hands it out.
    /// </summary>
    public CompanionHireController? SquadController
    {
        get => _companionHireController;
        set => _companionHireController = value;
    }

    /// <summary>Room for <paramref name="count"/> candidates, made ahead of the fights so that none grows the list.</summary>
    public void ReserveCandidates(int count)
    {
        if (_damagablesInRange.Capacity < count)
        {
            _damagablesInRange.Capacity = count;
        }
    }

    public override void SetTarget()
    {
        if (!_companionHireController.IsAlive())
        {
            _target = null;
            return;
        }

        // Copied into the list this setter owns, so a hire or death meanwhile does not shift the scan.
        var squad = _companionHireController!.Companions;
        _damagablesInRange.Clear();
        // Room for the whole squad at once: grown step by step, every enemy would allocate as the squad fills.
        if (_damagablesInRange.Capacity < squad.Count)
        {
            _damagablesInRange.Capacity = Math.Max(squad.Count, _companionHireController.PlayerData?.MaxCompanionCount ?? 0);
        }

        for (var i = 0; i < squad.Count; i++)
        {
            _damagablesInRange.Add(squad[i]);
        }

        if (squad.Count == 0)
        {
            _target = _companionHireController.Player;
            return;
        }

        base.SetTarget();
    }
}
