namespace Tollbridge.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Null or destroyed is not alive; we never overload == for this.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
