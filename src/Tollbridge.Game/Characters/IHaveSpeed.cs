namespace Tollbridge.Game.Characters;

/// <summary>A movement speed in the form the animation wants it (0 standing, 1 full run).</summary>
public interface IHaveSpeed
{
    float Speed { get; }
}
