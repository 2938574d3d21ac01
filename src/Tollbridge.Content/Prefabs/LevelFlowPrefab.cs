using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// What moves the game between scenes. Every level holds the scene loader (its win screen's controls
/// call it) and the ads manager; the boot scene holds the loader with the reader of the saved level.
/// </summary>
public static class LevelFlowPrefab
{
    public const string LevelObjectName = "Level Flow";
    public const string BootObjectName = "Boot";

    /// <summary>For a level scene: the loader and the ads manager, keyed from the run's settings.</summary>
    public static SceneObject BuildLevel(EventChannels channels, ServiceSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(LevelObjectName);
        root.AddComponent<SceneLoader>();
        root.AddComponent(new MonetizationManager
        {
            AppKey = settings?.AdsAppKey ?? string.Empty,
            PlayerWonEventMediator = channels.PlayerWon,
        });
        return root;
    }

    /// <summary>For the boot scene: reads the saved level and loads it (or <paramref name="startLevel"/> when one is asked for).</summary>
    public static SceneObject BuildBoot(IInstallAttribution? attribution, int? startLevel)
    {
        var root = new SceneObject(BootObjectName);
        var loader = root.AddComponent<SceneLoader>();
        var handler = root.AddComponent<LoadingSceneSaveLoadHandler>();
        root.AddComponent(new LoadingSceneManager
        {
            SaveHandler = handler,
            SceneLoader = loader,
            Attribution = attribution,
            StartLevel = startLevel,
        });
        return root;
    }
}
