using System;

namespace Tollbridge.Engine.Services;

/// <summary>
/// Full-screen ads between levels. Every event is raised on the main thread, from the world's frame, never
/// from inside the call that caused it.
/// </summary>
public interface IInterstitialAds
{
    event Action? Initialized;

    event Action? InterstitialReady;

    event Action? InterstitialOpened;

    event Action? InterstitialClosed;

    event Action<string>? InterstitialLoadFailed;

    event Action<string>? InterstitialShowFailed;

    bool IsInitialized { get; }

    bool IsInterstitialReady { get; }

    bool IsShowing { get; }

    /// <summary>Sets the service up with the application key; <see cref="Initialized"/> follows.</summary>
    void Initialize(string appKey, AdUnits units);

    /// <summary>Checks the set-up; true when it is complete. What is wrong, if anything, is in <see cref="IntegrationReport"/>.</summary>
    bool ValidateIntegration();

    string IntegrationReport { get; }

    /// <summary>Starts loading one interstitial; <see cref="InterstitialReady"/> follows. Asking before initialisation completes loads once it has.</summary>
    void LoadInterstitial();

    /// <summary>Shows the loaded interstitial; without one, <see cref="InterstitialShowFailed"/> follows.</summary>
    void ShowInterstitial();

    /// <summary>The application was minimised (true) or came back (false).</summary>
    void SetPaused(bool paused);
}
