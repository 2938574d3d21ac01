using Tollbridge.Engine;

namespace Tollbridge.Game.Level;

/// <summary>
/// The level's goal controller. The level start-up sets the goals before the save handlers load and
/// fires the first events after they have, so restored values are announced once.
/// </summary>
public abstract class AbstractLevelProgressController : Behaviour
{
    /// <summary>The level's targets, where the controller reads them from an asset; the save handlers take the must-not-die flag from here.</summary>
    public virtual GoalsData? Goals => null;

    /// <summary>True when the controller counts armed companions, so the level's save keeps that count.</summary>
    public virtual bool CountsCompanionsArmed => false;

    /// <summary>Companions armed so far; restored by the level's save handler without an event.</summary>
    public virtual int CompanionsArmed
    {
        get => 0;
        set
        {
        }
    }

    /// <summary>Announces again the goals whose values were restored without an event.</summary>
    public virtual void FireFirstEvents()
    {
    }

    /// <summary>Finds what the goals watch, sets totals and current values and subscribes to the sources.</summary>
    public virtual void SetGoals()
    {
    }
}
