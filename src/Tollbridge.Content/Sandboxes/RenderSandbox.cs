using Tollbridge.Engine;

namespace Tollbridge.Content.Sandboxes;

/// <summary>A scene built in code to look at and measure the renderer.</summary>
public static class RenderSandbox
{
    public static void Build(Scene scene, int characters)
    {
        _ = scene;
        _ = characters;
    }
}
