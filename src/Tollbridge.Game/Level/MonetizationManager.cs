using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Level;

/// <summary>
/// Drives the interstitial ads: one at every level change and one whenever three minutes of real time
/// have passed since the last, each only when the service has one ready. After a win only the
/// level-change ad remains. Pacing is in real time, so it runs on while the end screens stop the game.
/// </summary>
public sealed class MonetizationManager : Behaviour
{
    private const float DefaultTimeBetweenAds = 180f;

    private static float _lastAdTime;
    private static float _timeBetweenAds = DefaultTimeBetweenAds;

#pragma warning disable IDE1006 // the ads key keeps the name it is authored under in every level
    private string appKey = string.Empty;
#pragma warning restore IDE1006
    private VoidEventMediatorSO? _playerWonEventMediator;
    private bool _isInit;
    private bool _isReadyToLoadAds;
    private bool _isReadyToShowAd;
    private IInterstitialAds? _ads;
    private bool _waitsForInitialization;

    /// <summary>The ads service's application key, from the settings.</summary>
    public string AppKey
    {
        get => appKey;
        init => appKey = value ?? string.Empty;
    }

    public VoidEventMediatorSO? PlayerWonEventMediator
    {
        get => _playerWonEventMediator;
        init => _playerWonEventMediator = value;
    }

    /// <summary>Real time of the last ad shown or closed; shared by every instance and kept across scenes.</summary>
    public static float LastAdTime
    {
        get => _lastAdTime;
        set => _lastAdTime = value;
    }

    public static float TimeBetweenAds => _timeBetweenAds;

    /// <summary>The offset the pacing starts with: the first periodic ad falls due two minutes after <see cref="Init"/>.</summary>
    public static float Minute => 60f;

    public bool IsReadyToLoadAds => _isReadyToLoadAds;

    public bool IsReadyToShowAd => _isReadyToShowAd;

    public void Init()
    {
        if (_isInit)
        {
            return;
        }

        _ads = World.Services.Get<IInterstitialAds>();
        if (_ads is not null)
        {
            _ads.Initialize(appKey, AdUnits.Interstitial);
            _ads.ValidateIntegration();
            _ads.Initialized += SdkInitializationCompletedEvent;
            _ads.InterstitialOpened += OnAdOpened;
            _ads.InterstitialClosed += OnAdClosed;
            _ads.InterstitialReady += OnAdReady;
            _waitsForInitialization = true;

            // An ad loaded while the last scene was up is still there; its ready report went to the old instance.
            _isReadyToShowAd = _ads.IsInterstitialReady;
        }

        _playerWonEventMediator?.EventRaised.AddListener(OnLevelFinished);
        SceneLoader.LevelLoadStarted += ShowAd;

        _timeBetweenAds = DefaultTimeBetweenAds;
        _lastAdTime = Time.RealTime - Minute;
        _isInit = true;
        _isReadyToLoadAds = true;
    }

    public void ShowAd()
    {
        if (!_isReadyToShowAd || _ads is null)
        {
            return;
        }

        _ads.ShowInterstitial();
        _lastAdTime = Time.RealTime;
        _isReadyToShowAd = false;
    }

    public void LoadAd() => _ads?.LoadInterstitial();

    protected override void Awake()
    {
        if (!_isInit)
        {
            Init();
        }

        LoadAd();
    }

    protected override void Update()
    {
        if (!_isInit)
        {
            Init();
        }

        if (_isReadyToLoadAds && Time.RealTime > _lastAdTime + _timeBetweenAds)
        {
            ShowAd();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_isInit)
        {
            Init();
        }

        _ads?.SetPaused(paused);
    }

    protected override void OnDestroy()
    {
        if (_ads is not null)
        {
            if (_waitsForInitialization)
            {
                _ads.Initialized -= SdkInitializationCompletedEvent;
            }

            _ads.InterstitialOpened -= OnAdOpened;
            _ads.InterstitialClosed -= OnAdClosed;
            _ads.InterstitialReady -= OnAdReady;
        }

        _playerWonEventMediator?.EventRaised.RemoveListener(OnLevelFinished);
        SceneLoader.LevelLoadStarted -= ShowAd;
    }

    private void SdkInitializationCompletedEvent()
    {
        LoadAd();
        if (_ads is not null)
        {
            _ads.Initialized -= SdkInitializationCompletedEvent;
        }

        _waitsForInitialization = false;
    }

    private void OnAdOpened()
    {
    }

    private void OnAdClosed()
    {
        LoadAd();
        _lastAdTime = Time.RealTime;
    }

    private void OnAdReady() => _isReadyToShowAd = true;

    /// <summary>The level is won: periodic ads stop for the rest of it, while the level-change ad still shows.</summary>
    private void OnLevelFinished() => _isReadyToLoadAds = false;
}
