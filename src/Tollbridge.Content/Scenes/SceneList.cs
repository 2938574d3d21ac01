using System;
using System.Collections.Generic;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;

namespace Tollbridge.Content.Scenes;

/// <summary>The game's scene list: the boot scene first, then one scene per level.</summary>
public static class SceneList
{
    public const string BootSceneName = "Boot";

    /// <summary>Levels built in code: none; the executable reads the shipped level files and registers them.</summary>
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
        world.Spawn(LevelFlowPrefab.BuildBoot(world.Services.Get<IInstallAttribution>(), startLevel));
    }
}
