/*
 * Keeps the ad state in plain flags and raises events only from the methods a test calls.
 * Initialize and LoadInterstitial do not lead to a ready ad by themselves; MakeReady does,
 * ShowInterstitial uses it up, and Close ends it.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Engine.Services;

namespace Tollbridge.Game.Tests.Level.Loading;

/// <summary>An ads service the test drives by hand: it reports ready and closed when told to, and writes down every call.</summary>
public sealed class StandInAds : IInterstitialAds
{
    public event Action? Initialized;

    public event Action? InterstitialReady;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public event Action<string>? InterstitialLoadFailed;

    public event Action<string>? InterstitialShowFailed;

    public List<string> Calls { get; } = new();

    public bool IsInitialized { get; private set; }

    public bool IsInterstitialReady { get; private set; }

    public bool IsShowing { get; private set; }

    public string IntegrationReport => "ok";

    public int Shown { get; private set; }

    /// <summary>
    /// An event without subscribers is null, which counts as 0.
    /// </summary>
    public int ClosedListeners => InterstitialClosed?.GetInvocationList().Length ?? 0;

    public void Initialize(string appKey, AdUnits units)
    {
        Calls.Add("initialize " + appKey + " " + units);
        // The flag is set here without the event; ReportInitialized raises that separately.
        IsInitialized = true;
    }

    public bool ValidateIntegration()
    {
        Calls.Add("validate");
        return true;
    }

    public void LoadInterstitial() => Calls.Add("load");

    public void ShowInterstitial()
    {
        Calls.Add("show");
        // A refused show is in Calls but not in Shown.
        if (!IsInterstitialReady)
        {
            InterstitialShowFailed?.Invoke("no ad");
            return;
        }

        // State changes before the event, so a handler already sees the ad as showing and no
        // longer ready.
        IsInterstitialReady = false;
        IsShowing = true;
        Shown++;
        InterstitialOpened?.Invoke();
    }

    public void SetPaused(bool paused) => Calls.Add("paused " + paused);

    public void ReportInitialized() => Initialized?.Invoke();

    public void MakeReady()
    {
        IsInterstitialReady = true;
        InterstitialReady?.Invoke();
    }

    public void Close()
    {
        IsShowing = false;
        // Raised even when no ad was open.
        InterstitialClosed?.Invoke();
    }

    public void FailLoad() => InterstitialLoadFailed?.Invoke("none");
}
