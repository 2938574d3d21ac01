using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>Where to go and how far short of it to stop, set together.</summary>
public readonly struct TargetData
{
    public TargetData(Transform? target, float attackDistance)
    {
        Target = target;
        AttackDistance = attackDistance;
    }

    public Transform? Target { get; }

    public float AttackDistance { get; }
}
