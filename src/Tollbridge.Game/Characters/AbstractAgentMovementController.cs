using System.Numerics;

namespace Tollbridge.Game.Characters;

/// <summary>Moves a character by a 2D input vector over the navigation surface.</summary>
public abstract class AbstractAgentMovementController : IHaveSpeed
{
    /// <summary>Off while the character is dead: input is then ignored entirely.</summary>
    public bool CanMove { protected get; set; } = true;

    public abstract float Speed { get; }

    public abstract void Move(Vector2 dir);

    public abstract void EnableRotation(bool enable);

    /// <summary>Stops listening to the input; the owner calls it when it is disabled.</summary>
    public abstract void Release();
}
