using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;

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
        var world = scene.World;
        var boot = world.CreateObject("Boot");
        if (world.Scenes.SceneCount > 1)
        {
            return;
        }

        // No level ships in this build yet: say so on screen rather than showing an empty sky.
        boot.AddComponent<Canvas>();
        AddText(world, boot, "TOLLBRIDGE", 72f, new Vector2(0f, 60f));
        AddText(world, boot, "No levels are installed in this build yet.", 30f, new Vector2(0f, -20f));
        AddText(world, boot, "Try  --sandbox player  (walk, die, respawn)  or  --sandbox render", 24f, new Vector2(0f, -70f));
    }

    private static void AddText(World world, SceneObject canvas, string text, float size, Vector2 offset)
    {
        var line = world.CreateObject("Text", canvas.Transform);
        line.AddComponent<RectPlacement>().Pin(new Vector2(0.5f, 0.5f), offset, new Vector2(1200f, size * 1.4f));
        line.AddComponent(new TextLabel { Text = text, FontSize = size, Alignment = TextAlignment.Center, Color = ColorRgba.White });
    }
}
