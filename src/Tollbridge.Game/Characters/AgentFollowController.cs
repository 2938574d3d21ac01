using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;

namespace Tollbridge.Game.Characters;

/// <summary>
/// Walks a companion or an enemy to a target transform, optionally stopping short of it. The two
/// distance answers form a hysteresis band: a follower sets off only when it is clearly behind and counts
/// as arrived only when it is clearly there, so it does not twitch at the edge.
/// </summary>
public sealed class AgentFollowController : AbstractAgentFollowController
{
    /// <summary>Farther than this from the target, the follower sets off.</summary>
    public const float FarDistance = 2f;

    /// <summary>Nearer than this, the follower has arrived.</summary>
    public const float ArrivedDistance = 0.8f;

    private readonly NavAgent? _agent;
    private Transform? _target;
    private readonly Transform _selfTransform;
    private float _attackDistance;

    public AgentFollowController(NavAgent? agent, Transform selfTransform, Transform? target)
    {
        _agent = agent;
        _selfTransform = selfTransform;
        _target = target;
        _attackDistance = 0f;
    }

    public Transform? Target => _target;

    public float AttackDistance => _attackDistance;

    /// <summary>1 while the agent moves at all, 0 while it stands.</summary>
    public override float Speed => _agent is not null && _agent.Velocity.LengthSquared() > 0f ? 1f : 0f;

    public override void SetTarget(Transform? target)
    {
        _target = target;
        _attackDistance = 0f;
    }

    public override void SetTarget(TargetData targetData)
    {
        _target = targetData.Target;
        _attackDistance = targetData.AttackDistance;
    }

    /// <summary>Without a live target the follower stops where it is and becomes its own target.</summary>
    public override void Follow()
    {
        if (!_target.IsAlive())
        {
            _target = _selfTransform;
        }

        if (ReferenceEquals(_target, _selfTransform))
        {
            GoTo(_selfTransform.Position);
            return;
        }

        var targetPosition = _target!.Position;
        var away = _selfTransform.Position - targetPosition;
        if (_attackDistance == 0f || away.LengthSquared() < 1e-12f)
        {
            GoTo(targetPosition);
            return;
        }

        GoTo(targetPosition + (Vector3.Normalize(away) * _attackDistance));
    }

    public override void GoTo(Vector3 destination)
    {
        if (_agent.IsAlive())
        {
            _agent!.SetDestination(destination);
        }
    }

    public override bool FarFromTarget() => TryDistance(out var d) && d > FarDistance;

    public override bool IsAtTarget() => TryDistance(out var d) && d < ArrivedDistance;

    private bool TryDistance(out float distance)
    {
        if (!_target.IsAlive())
        {
            distance = 0f;
            return false;
        }

        distance = Vector3.Distance(_target!.Position, _selfTransform.Position);
        return true;
    }
}
