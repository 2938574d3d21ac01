using System.Numerics;
using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>Steers a character's navigation agent towards a target and answers how far from it the character is.</summary>
public abstract class AbstractAgentFollowController : IHaveSpeed
{
    public abstract float Speed { get; }

    public abstract void Follow();

    public abstract void SetTarget(Transform? target);

    public abstract void SetTarget(TargetData targetData);

    public abstract void GoTo(Vector3 destination);

    public abstract bool FarFromTarget();

    public abstract bool IsAtTarget();
}
