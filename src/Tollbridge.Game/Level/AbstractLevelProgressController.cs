using Tollbridge.Engine;

namespace Tollbridge.Game.Level;

/// <summary>
/// The level's goal controller. The level start-up sets the goals before the save handlers load and
/// fires the first events after they have, so restored values are announced once.
/// </summary>
public abstract class AbstractLevelProgressController : Behaviour
{
    /// <summary>Announces again the goals whose values were restored without an event.</summary>
    public virtual void FireFirstEvents()
    {
    }

    /// <summary>Finds what the goals watch, sets totals and current values and subscribes to the sources.</summary>
    public virtual void SetGoals()
    {
    }
}
