using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.UI;

namespace Tollbridge.Content.Scenes;

/// <summary>The game's scene list: the boot scene first, then one scene per level.</summary>
public static class SceneList
{
    public const string BootSceneName = "Boot";

    /// <summary>The levels this build ships, in order: level n is scene n.</summary>
    public static IReadOnlyList<SceneDefinition> Levels { get; } = Array.Empty<SceneDefinition>();

    public static void Register(World world) => Register(world, Levels, null);

    /// <summary>
    /// The boot scene and <paramref name="levels"/> after it. <paramref name="startLevel"/> boots into that
    /// level instead of the saved one.
    /// </summary>
    public static void Register(World world, IReadOnlyList<SceneDefinition> levels, int? startLevel)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levels);
        world.Scenes.Add(BootSceneName, scene => BuildBoot(scene, startLevel));
        foreach (var level in levels)
        {
            world.Scenes.Add(level);
        }
    }

    private static void BuildBoot(Scene scene, int? startLevel)
    {
        var world = scene.World;
        if (world.Scenes.SceneCount > 1)
        {
            world.Spawn(LevelFlowPrefab.BuildBoot(world.Services.Get<IInstallAttribution>(), startLevel));
            return;
        }

        // No level ships in this build yet: say so on screen rather than showing an empty sky.
        var boot = world.CreateObject("Boot");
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
