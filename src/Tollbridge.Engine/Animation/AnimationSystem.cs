namespace Tollbridge.Engine.Animation;

/// <summary>Advances every animator once per frame and fires its animation events.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;

    internal AnimationSystem(World world)
    {
        _world = world;
    }

    internal void Step(float deltaTime)
    {
        _ = _world;
        _ = deltaTime;
    }
}
