/*
 * Simulates an interstitial ad as a state machine: Uninitialized, Initializing, Idle, Loading,
 * Ready, Showing, then Idle again. The public calls change the phase at once, and the timed phases
 * also set a deadline on a private clock. Pump, run from the world's FrameEnded, advances that
 * clock, moves a phase whose deadline has passed and then raises the queued events. Initialize has
 * to come before a load can succeed, and each new ad needs its own LoadInterstitial after the last
 * one closes. Dispose ends the frame hook.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Services;

/// <summary>
/// The ads service of the desktop build: no network, an ad is a full-window "Advertisement" panel the front
/// end draws for a few seconds. Timing runs in real time (it goes on at time scale 0, when the end screens
/// stop the game) and holds while the application is paused. Events queue up and are raised at the end of
/// the world's frame, as a real SDK's callbacks arrive on the main thread after the call that caused them.
/// </summary>
public sealed class LocalInterstitialAds : IInterstitialAds, IAdOverlay, IApplicationPauseAware, IDisposable
{
    public const string OverlayCaption = "Advertisement";

    private readonly World _world;
    private readonly ServiceSettings _settings;
    private readonly List<Pending> _queue = new(4);
    /// <summary>
    /// The batch being raised, kept apart from _queue so that a handler which queues another event
    /// does not change the list under iteration.
    /// </summary>
    private readonly List<Pending> _dispatching = new(4);
    /// <summary>
    /// Real seconds counted while not paused. A double keeps small frame steps from being rounded
    /// away as the total grows.
    /// </summary>
    private double _clock;
    /// <summary>
    /// Deadline on the _clock scale, shared by Initializing, Loading and Showing. In the other
    /// phases it holds an old value that AdvancePhase ignores.
    /// </summary>
    private double _phaseEndsAt;
    /// <summary>
    /// Remembers a load asked for during Initializing. It is a flag, not a count, so several early
    /// requests lead to one load.
    /// </summary>
    private bool _loadRequested;
    private bool _disposed;

    public LocalInterstitialAds(World world, ServiceSettings settings)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _world.FrameEnded += OnFrameEnded;
    }

    public event Action? Initialized;

    public event Action? InterstitialReady;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public event Action<string>? InterstitialLoadFailed;

    public event Action<string>? InterstitialShowFailed;

    private enum Kind
    {
        Initialized,
        Ready,
        Opened,
        Closed,
        LoadFailed,
        ShowFailed,
    }

    public AdPhase Phase { get; private set; } = AdPhase.Uninitialized;

    public string AppKey { get; private set; } = string.Empty;

    public AdUnits Units { get; private set; }

    /// <summary>
    /// Turns true in the same Pump that raises Initialized, just before the handlers run.
    /// </summary>
    public bool IsInitialized => Phase is not AdPhase.Uninitialized and not AdPhase.Initializing;

    public bool IsInterstitialReady => Phase == AdPhase.Ready;

    public bool IsShowing => Phase == AdPhase.Showing;

    public bool IsPaused { get; private set; }

    public string IntegrationReport { get; private set; } = "not validated";

    /// <summary>Ads shown so far, for the debug overlay and the run report.</summary>
    public int ShownCount { get; private set; }

    public bool IsVisible => Phase == AdPhase.Showing;

    public string Caption => OverlayCaption;

    public float SecondsLeft => Phase == AdPhase.Showing ? (float)Math.Max(0, _phaseEndsAt - _clock) : 0f;

    /// <summary>
    /// With AdShowSeconds 5 and 2 seconds gone, SecondsLeft is 3 and this gives 1 - 3/5 = 0.4. The
    /// test for a positive duration avoids dividing by zero.
    /// </summary>
    public float Progress => Phase == AdPhase.Showing && _settings.AdShowSeconds > 0f
        ? MathUtil.Clamp01(1f - (SecondsLeft / _settings.AdShowSeconds))
        : 0f;

    public bool CanClose => Phase == AdPhase.Showing;

    public void Initialize(string appKey, AdUnits units)
    {
        // Only the first call counts; a later one leaves the key, the units and the deadline as
        // they were.
        if (Phase != AdPhase.Uninitialized || _disposed)
        {
            return;
        }

        AppKey = appKey ?? string.Empty;
        Units = units;
        Phase = AdPhase.Initializing;
        _phaseEndsAt = _clock + _settings.AdInitializeDelaySeconds;
    }

    /// <summary>
    /// Reports the first problem found, in the order below, so fixing one may reveal the next. It
    /// changes nothing but the report: BeginLoad makes its own checks of the units and the switch,
    /// and does not look at the key.
    /// </summary>
    public bool ValidateIntegration()
    {
        string report;
        if (Phase == AdPhase.Uninitialized)
        {
            report = "not initialised";
        }
        else if (string.IsNullOrWhiteSpace(AppKey))
        {
            report = $"no application key: set {ServiceSettings.AdsAppKeyVariable} or \"adsAppKey\" in {ServiceSettings.FileName}";
        }
        else if ((Units & AdUnits.Interstitial) == 0)
        {
            report = "interstitial unit not requested";
        }
        else if (!_settings.AdsEnabled)
        {
            report = "ads are switched off in the settings";
        }
        else
        {
            report = "ok";
        }

        IntegrationReport = report;
        return report == "ok";
    }

    public void LoadInterstitial()
    {
        switch (Phase)
        {
            case AdPhase.Uninitialized:
                Enqueue(Kind.LoadFailed, "the service is not initialised");
                return;
            case AdPhase.Initializing:
                _loadRequested = true;
                return;
            case AdPhase.Idle:
                BeginLoad();
                return;
            default:
                // Already loading, loaded or showing: one ad at a time.
                return;
        }
    }

    public void ShowInterstitial()
    {
        // A refused call leaves the phase alone, so an ad that is loading or showing carries on.
        if (Phase != AdPhase.Ready)
        {
            Enqueue(Kind.ShowFailed, Phase == AdPhase.Showing ? "an ad is already showing" : "no ad is loaded");
            return;
        }

        Phase = AdPhase.Showing;
        _phaseEndsAt = _clock + _settings.AdShowSeconds;
        ShownCount++;
        // The phase is already Showing when this event goes out. With AdShowSeconds 0, the next
        // unpaused Pump adds Closed behind it and raises both, in that order.
        Enqueue(Kind.Opened, null);
    }

    public void Close()
    {
        if (Phase != AdPhase.Showing)
        {
            return;
        }

        // Leaving Showing here keeps AdvancePhase from queueing a second Closed when the old
        // deadline passes.
        Phase = AdPhase.Idle;
        Enqueue(Kind.Closed, null);
    }

    public void SetPaused(bool paused) => IsPaused = paused;

    void IApplicationPauseAware.OnApplicationPause(bool paused) => SetPaused(paused);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.FrameEnded -= OnFrameEnded;
        // Events still waiting are dropped, not raised. A batch already in _dispatching runs to
        // its end, even when a handler is what called Dispose.
        _queue.Clear();
    }

    /// <summary>Advances the service's clock by real seconds and raises what is due. The world's frame calls it.</summary>
    internal void Pump(float realSeconds)
    {
        if (!IsPaused && realSeconds > 0f)
        {
            _clock += realSeconds;
        }

        // Runs even when the step was zero, so a phase with no delay can end without the clock
        // moving.
        if (!IsPaused)
        {
            AdvancePhase();
        }

        // Outside the pause test: events queued before or during a pause are still raised if
        // frames keep coming.
        Dispatch();
    }

    private void OnFrameEnded(World world) => Pump(world.Time.UnscaledDeltaTime);

    private void AdvancePhase()
    {
        if (_clock < _phaseEndsAt)
        {
            return;
        }

        // At most one phase change happens per Pump. A remembered load started below with no delay
        // therefore becomes Ready on the following unpaused Pump, not this one.
        switch (Phase)
        {
            case AdPhase.Initializing:
                Phase = AdPhase.Idle;
                Enqueue(Kind.Initialized, null);
                // Runs after Initialized is queued, so listeners hear of it before any LoadFailed
                // that BeginLoad adds.
                if (_loadRequested)
                {
                    _loadRequested = false;
                    BeginLoad();
                }

                break;
            case AdPhase.Loading:
                Phase = AdPhase.Ready;
                Enqueue(Kind.Ready, null);
                break;
            case AdPhase.Showing:
                Phase = AdPhase.Idle;
                Enqueue(Kind.Closed, null);
                break;
        }
    }

    /// <summary>
    /// Both callers arrive in Idle. A refusal queues LoadFailed and stays in Idle, so the game may
    /// ask again later.
    /// </summary>
    private void BeginLoad()
    {
        if (!_settings.AdsEnabled)
        {
            Enqueue(Kind.LoadFailed, "ads are switched off in the settings");
            return;
        }

        if ((Units & AdUnits.Interstitial) == 0)
        {
            Enqueue(Kind.LoadFailed, "the interstitial unit was not initialised");
            return;
        }

        Phase = AdPhase.Loading;
        _phaseEndsAt = _clock + _settings.AdReadyDelaySeconds;
        // A zero delay still reports on the next frame, never inside the call.
    }

    private void Enqueue(Kind kind, string? message) => _queue.Add(new Pending(kind, message));

    private void Dispatch()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        // Handlers may call back in (a closed ad asks for the next); what they cause waits for the next frame.
        _dispatching.Clear();
        // For example, a Closed handler that calls LoadInterstitial while ads are off puts
        // LoadFailed into the emptied _queue, and the next Pump raises it.
        _dispatching.AddRange(_queue);
        _queue.Clear();
        for (var i = 0; i < _dispatching.Count; i++)
        {
            var p = _dispatching[i];
            switch (p.Kind)
            {
                case Kind.Initialized:
                    Initialized?.Invoke();
                    break;
                case Kind.Ready:
                    InterstitialReady?.Invoke();
                    break;
                case Kind.Opened:
                    InterstitialOpened?.Invoke();
                    break;
                case Kind.Closed:
                    InterstitialClosed?.Invoke();
                    break;
                case Kind.LoadFailed:
                    InterstitialLoadFailed?.Invoke(p.Message ?? string.Empty);
                    break;
                case Kind.ShowFailed:
                    InterstitialShowFailed?.Invoke(p.Message ?? string.Empty);
                    break;
            }
        }

        _dispatching.Clear();
    }

    private readonly record struct Pending(Kind Kind, string? Message);
}
