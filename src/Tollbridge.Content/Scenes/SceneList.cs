using Tollbridge.Engine;

namespace Tollbridge.Content.Scenes;

/// <summary>The game's scene list: the boot scene first, then one scene per level.</summary>
public static class SceneList
{
    public const string BootSceneName = "Boot";

    public static void Register(World world)
    {
        world.Scenes.Add(BootSceneName, BuildBoot);
    }

    private static void BuildBoot(Scene scene)
    {
        World.RequireCurrent().CreateObject("Boot");
    }
}
