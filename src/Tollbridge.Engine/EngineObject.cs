namespace Tollbridge.Engine;

/// <summary>Anything the world can destroy: scene objects and their components.</summary>
public abstract class EngineObject
{
    private static long _nextId;

    protected EngineObject()
    {
        InstanceId = System.Threading.Interlocked.Increment(ref _nextId);
    }

    /// <summary>Grows with every object made, so it doubles as the creation order.</summary>
    public long InstanceId { get; }

    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}
