using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Game.Core;
using Tollbridge.Game.Level;

namespace Tollbridge.Game.Tests.Level.Loading;

/// <summary>
/// A scene list as the game has one: the boot scene, then levels that each hold a scene loader and an
/// ads manager, all on a stand-in ads service.
/// </summary>
public sealed class LoadingRig : IDisposable
{
    public LoadingRig(int levels = 3, bool bootReadsSave = true, int? startLevel = null)
    {
        T = new TestWorld();
        T.World.Services.Set<IInterstitialAds>(Ads);
        T.World.Scenes.Add("Boot", _ =>
        {
            var boot = T.World.CreateObject("Boot");
            var loader = boot.AddComponent<SceneLoader>();
            var handler = bootReadsSave ? boot.AddComponent<LoadingSceneSaveLoadHandler>() : null;
            boot.AddComponent(new LoadingSceneManager { SaveHandler = handler, SceneLoader = loader, StartLevel = startLevel });
        });
        for (var i = 1; i <= levels; i++)
        {
            T.World.Scenes.Add("Level" + i, _ =>
            {
                var level = T.World.CreateObject("Level");
                Loader = level.AddComponent<SceneLoader>();
                Ads.Calls.Add("scene " + T.World.Scenes.ActiveScene.BuildIndex);
                Manager = level.AddComponent(new MonetizationManager { AppKey = "key", PlayerWonEventMediator = PlayerWon });
            });
        }

        T.World.Scenes.SceneLoaded += s => Loads++;
    }

    public TestWorld T { get; }

    public StandInAds Ads { get; } = new();

    public VoidEventMediatorSO PlayerWon { get; } = new();

    public SceneLoader? Loader { get; private set; }

    public MonetizationManager? Manager { get; private set; }

    public int Loads { get; private set; }

    public int ActiveIndex => T.World.Scenes.ActiveScene.BuildIndex;

    public float RealTime => T.World.Time.RealTime;

    /// <summary>Boots and steps until the first level is up.</summary>
    public void Boot()
    {
        T.World.Scenes.LoadSceneImmediate(0);
        T.StepUntil(() => ActiveIndex > 0, 10);
    }

    /// <summary>Real seconds until the active scene changes, or -1 when it did not within <paramref name="maxSeconds"/>.</summary>
    public float SecondsUntilSceneChanges(float maxSeconds = 5f)
    {
        var start = RealTime;
        var from = T.World.Scenes.ActiveScene;
        while (RealTime - start < maxSeconds)
        {
            T.Step();
            if (T.World.Scenes.ActiveScene != from)
            {
                return RealTime - start;
            }
        }

        return -1f;
    }

    public void StepRealSeconds(float seconds)
    {
        var end = RealTime + seconds;
        while (RealTime < end)
        {
            T.Step();
        }
    }

    public void Dispose() => T.Dispose();
}
