using System;
using System.Collections;
using Tollbridge.Engine;
using Tollbridge.Engine.Routines;
using Tollbridge.Engine.Services;

namespace Tollbridge.Game.Level;

/// <summary>
/// Loads levels. The next level waits for the interstitial that its load starts: it loads when the ad
/// closes or after one second of real time, whichever comes first, so neither a missing ad nor a
/// stopped game clock (the end screens set the time scale to 0) can hold it up.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    /// <summary>Real seconds the next level waits for the ad to close.</summary>
    public const float AdWaitSeconds = 1f;

    /// <summary>The first level: after the last one the game starts over here, never in the boot scene.</summary>
    public const int FirstLevelScene = 1;

    private static Action? _levelLoadStarted;

    private RoutineHandle _currentRoutine;
    private int _sceneToLoadAfterAdIndex;
    private IInterstitialAds? _subscribedAds;

    /// <summary>Class-wide: a level load through <see cref="LoadNextScene"/> begins; the ads manager shows its ad.</summary>
    public static event Action? LevelLoadStarted
    {
        add => _levelLoadStarted += value;
        remove => _levelLoadStarted -= value;
    }

    /// <summary>
    /// Loads a level without an ad. An index outside the levels (a saved level beyond the last, or
    /// below the first) loads the first level; with no level in the list nothing loads.
    /// </summary>
    public void LoadGameScene(int sceneIndex)
    {
        var scenes = World.Scenes;
        if (scenes.SceneCount <= FirstLevelScene)
        {
            return;
        }

        var index = sceneIndex >= FirstLevelScene && sceneIndex < scenes.SceneCount ? sceneIndex : FirstLevelScene;
        scenes.LoadSceneAsync(index);
    }

    public void LoadNextScene()
    {
        var scenes = World.Scenes;
        if (scenes.SceneCount <= FirstLevelScene)
        {
            return;
        }

        var next = scenes.ActiveScene.BuildIndex + 1;
        if (next < FirstLevelScene || next >= scenes.SceneCount)
        {
            next = FirstLevelScene;
        }

        StopCurrentRoutine();
        _currentRoutine = StartRoutine(LoadAfterAd(next));
    }

    /// <summary>Starts the level again at once, without an ad.</summary>
    public void ReloadScene()
    {
        var index = World.Scenes.ActiveScene.BuildIndex;
        if (index >= 0 && index < World.Scenes.SceneCount)
        {
            World.Scenes.LoadScene(index);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private IEnumerator LoadAfterAd(int sceneIndex)
    {
        _levelLoadStarted?.Invoke();
        _sceneToLoadAfterAdIndex = sceneIndex;
        Subscribe();
        yield return new WaitForSecondsRealtime(AdWaitSeconds);
        Unsubscribe();
        World.Scenes.LoadSceneAsync(sceneIndex);
    }

    /// <summary>The ad closed before the second was up: the level loads now.</summary>
    private void LoadSceneAfterAd()
    {
        StopCurrentRoutine();
        Unsubscribe();
        World.Scenes.LoadSceneAsync(_sceneToLoadAfterAdIndex);
    }

    private void StopCurrentRoutine()
    {
        if (_currentRoutine.IsValid)
        {
            StopRoutine(_currentRoutine);
            _currentRoutine = default;
        }
    }

    private void Subscribe()
    {
        var ads = World.Services.Get<IInterstitialAds>();
        if (ads is null || ads == _subscribedAds)
        {
            return;
        }

        Unsubscribe();
        ads.InterstitialClosed += LoadSceneAfterAd;
        _subscribedAds = ads;
    }

    private void Unsubscribe()
    {
        if (_subscribedAds is not null)
        {
            _subscribedAds.InterstitialClosed -= LoadSceneAfterAd;
            _subscribedAds = null;
        }
    }
}
