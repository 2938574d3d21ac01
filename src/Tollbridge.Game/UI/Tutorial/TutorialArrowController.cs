using System.Numerics;
using Tollbridge.Engine;

namespace Tollbridge.Game.UI.Tutorial;

/// <summary>
/// An arrow that turns every frame towards its target, about the vertical only, so a target above or
/// below never tilts it. The forms decide what the target is and when the tutorial is finished.
/// </summary>
public class TutorialArrowController : Behaviour
{
    private Transform? _target;

    /// <summary>Read by the tutorial's save handler; set only by the arrow itself.</summary>
    public bool TutorialFinished { get; protected set; }

    public virtual Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Turns to (target x, own height, target z); nothing without a target.</summary>
    public virtual void LookAtTarget()
    {
        var target = Target;
        if (!target.IsAlive())
        {
            return;
        }

        var p = target!.Position;
        Transform.LookAt(new Vector3(p.X, Transform.Position.Y, p.Z), Vector3.UnitY);
    }

    /// <summary>Finishes the tutorial for good; the base arrow has nothing to finish.</summary>
    public virtual void DisableArrow()
    {
    }

    protected override void Update() => LookAtTarget();
}
