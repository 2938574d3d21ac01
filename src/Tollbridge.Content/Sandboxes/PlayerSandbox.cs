using Tollbridge.Engine;

namespace Tollbridge.Content.Sandboxes;

/// <summary>An island to walk the player on, with a hazard to see death and respawn.</summary>
public static class PlayerSandbox
{
    public static void Build(Scene scene)
    {
        _ = scene;
    }
}
