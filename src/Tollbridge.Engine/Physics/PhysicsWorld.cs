namespace Tollbridge.Engine.Physics;

/// <summary>The world's trigger physics, stepped once per fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    internal void Step(float fixedDelta)
    {
        _ = _world;
        _ = fixedDelta;
    }
}
