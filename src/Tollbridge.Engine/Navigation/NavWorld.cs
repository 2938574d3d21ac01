namespace Tollbridge.Engine.Navigation;

/// <summary>The world's walk grid and agents, moved once per frame after Update.</summary>
public sealed class NavWorld
{
    private readonly World _world;

    internal NavWorld(World world)
    {
        _world = world;
    }

    internal void Step(float deltaTime)
    {
        _ = _world;
        _ = deltaTime;
    }
}
