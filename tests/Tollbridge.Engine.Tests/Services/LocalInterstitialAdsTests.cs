/*
 * Drives the local interstitial ad service through simulated frames and checks which events it
 * raises, in what order and at what times. Each test builds a World, hands it to the service with
 * short known delays from Timing, and attaches an AdsRecorder before the first call so that no
 * event is missed. RunSeconds then moves the world on, because the service makes progress only as
 * frames pass, and the recorded names and times are compared with sums worked out from those
 * delays. The tests also cover pausing, early closing, misuse, switched-off ads and the
 * integration report.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Services;
using Xunit;

namespace Tollbridge.Engine.Tests.Services;

public sealed class LocalInterstitialAdsTests
{
    /// <summary>
    /// One simulated frame in seconds. It doubles as the tolerance of the time checks, since an
    /// event can only land on a frame boundary.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The expected times below are sums of these delays: ready comes at 0.25 + 2 = 2.25 s when the
    /// load is requested at once, and closing comes 5 s after showing.
    /// </summary>
    private static ServiceSettings Timing() => new()
    {
        AdsAppKey = "test-key",
        AdInitializeDelaySeconds = 0.25f,
        AdReadyDelaySeconds = 2f,
        AdShowSeconds = 5f,
    };

    /// <summary>
    /// Turns seconds into whole frames at 60 a second. Rounding matters because a float product
    /// such as 1.3 * 60 may fall just under 78, and a bare cast would then lose a frame.
    /// </summary>
    private static void RunSeconds(World world, float seconds) => world.Run((int)System.MathF.Round(seconds * 60f));

    [Fact]
    public void Initialise_load_show_and_close_come_in_order_at_their_real_times()
    {
        using var world = new World(1);
        using var ads = new LocalInterstitialAds(world, Timing());
        var log = new AdsRecorder(world, ads);

        // The game asks for an ad straight after initialising; it loads once initialisation is done.
        ads.Initialize("test-key", AdUnits.Interstitial);
        ads.LoadInterstitial();
        RunSeconds(world, 3f);
        Assert.Equal(new[] { "Initialized", "Ready" }, log.Names());
        Assert.InRange(log.Events[0].At, 0.25f - Frame, 0.25f + Frame);
        // The load was requested before initialisation had finished, so its 2 s count only from
        // 0.25 s.
        Assert.InRange(log.Events[1].At, 2.25f - Frame, 2.25f + Frame);
        Assert.True(ads.IsInterstitialReady);

        ads.ShowInterstitial();
        Assert.Equal(2, log.Events.Count); // never raised inside the call
        Assert.True(((IAdOverlay)ads).IsVisible);
        Assert.Equal("Advertisement", ((IAdOverlay)ads).Caption);
        RunSeconds(world, 6f);
        Assert.Equal(new[] { "Initialized", "Ready", "Opened", "Closed" }, log.Names());
        Assert.InRange(log.Events[2].At, 3f, 3f + (1.5f * Frame)); // raised at the end of the next frame
        // Shown at 3 s plus AdShowSeconds of 5 gives 8 s. The 6 s run reaches 9 s, so the ad
        // closes by itself within it.
        Assert.InRange(log.Events[3].At, 8f - Frame, 8f + Frame);
        Assert.False(ads.IsShowing);
        Assert.Equal(1, ads.ShownCount);
    }

    [Fact]
    public void Real_time_runs_on_at_time_scale_zero_and_holds_while_paused()
    {
        using var world = new World(1);
        using var ads = new LocalInterstitialAds(world, Timing());
        var log = new AdsRecorder(world, ads);
        world.Time.TimeScale = 0f; // the lose screen stops the game, not the ads
        ads.Initialize("test-key", AdUnits.Interstitial);
        ads.LoadInterstitial();
        RunSeconds(world, 1f);
        // At this point 0.75 s of the 2 s loading delay have passed, which leaves 1.25 s to wait.
        ads.SetPaused(true);
        RunSeconds(world, 10f);
        Assert.Equal(new[] { "Initialized" }, log.Names());
        ads.SetPaused(false);
        RunSeconds(world, 1.3f);
        Assert.Equal(new[] { "Initialized", "Ready" }, log.Names());
        // 1 s running, 10 s paused and the remaining 1.25 s make 12.25 s. The recorded time
        // includes the pause, while the loading delay does not.
        Assert.InRange(log.Events[1].At, 12.25f - Frame, 12.25f + Frame);
    }

    [Fact]
    public void The_close_button_ends_the_ad_early_and_a_new_one_can_load()
    {
        using var world = new World(1);
        using var ads = new LocalInterstitialAds(world, Timing());
        var log = new AdsRecorder(world, ads);
        ads.Initialize("test-key", AdUnits.Interstitial);
        ads.LoadInterstitial();
        RunSeconds(world, 3f);
        ads.ShowInterstitial();
        RunSeconds(world, 0.5f);
        ((IAdOverlay)ads).Close();
        // Close takes effect through the frame update, so one tick is needed before Closed can be
        // in the log.
        world.Tick(Frame);
        Assert.Equal(new[] { "Initialized", "Ready", "Opened", "Closed" }, log.Names());
        // 3 s of loading and 0.5 s of showing put the close at 3.5 s, well before the 8 s at which
        // the ad would have ended by itself.
        Assert.InRange(log.Events[3].At, 3.5f, 3.5f + (2 * Frame));

        ads.LoadInterstitial();
        // Just over the 2 s ready delay. The initialisation delay is not paid a second time.
        RunSeconds(world, 2.1f);
        Assert.Equal("Ready", log.Events[^1].Name);
    }

    [Fact]
    public void Misuse_is_reported_through_the_failure_events_never_thrown()
    {
        using var world = new World(1);
        using var ads = new LocalInterstitialAds(world, Timing());
        var log = new AdsRecorder(world, ads);
        ads.LoadInterstitial();      // before initialising
        ads.ShowInterstitial();      // nothing loaded
        ads.Initialize("test-key", AdUnits.Interstitial);
        ads.Initialize("other-key", AdUnits.None); // a second set-up is ignored
        // One frame is enough to deliver both failures but far short of the 0.25 s initialisation
        // delay, so Initialized must not appear in the log yet.
        world.Tick(Frame);
        Assert.Equal(new[] { "LoadFailed", "ShowFailed" }, log.Names());
        Assert.Equal("test-key", ads.AppKey);
    }

    [Fact]
    public void Switched_off_ads_never_become_ready()
    {
        using var world = new World(1);
        var settings = Timing();
        settings.AdsEnabled = false;
        using var ads = new LocalInterstitialAds(world, settings);
        var log = new AdsRecorder(world, ads);
        ads.Initialize("test-key", AdUnits.Interstitial);
        ads.LoadInterstitial();
        RunSeconds(world, 5f);
        // Initialisation still completes when ads are off; it is the load that fails, so a caller
        // waiting for an answer gets one.
        Assert.Equal(new[] { "Initialized", "LoadFailed" }, log.Names());
        Assert.False(ads.ValidateIntegration());
    }

    [Theory]
    [InlineData("", AdUnits.Interstitial, false, "no application key")]
    [InlineData("abc", AdUnits.Banner, false, "interstitial unit not requested")]
    [InlineData("abc", AdUnits.Interstitial, true, "ok")]
    public void Validation_says_what_is_missing(string key, AdUnits units, bool valid, string report)
    {
        using var world = new World(1);
        using var ads = new LocalInterstitialAds(world, Timing());
        // Before Initialize the integration is invalid in every case, including the one that
        // becomes valid afterwards.
        Assert.False(ads.ValidateIntegration());
        ads.Initialize(key, units);
        Assert.Equal(valid, ads.ValidateIntegration());
        Assert.StartsWith(report, ads.IntegrationReport, System.StringComparison.Ordinal);
    }

    [Fact]
    public void The_world_pause_reaches_the_service_through_the_registry()
    {
        using var world = new World(1);
        using var ads = new LocalInterstitialAds(world, Timing());
        // The service is registered under both interfaces, and the world finds it there to pass
        // the pause on; the test never calls SetPaused itself.
        world.Services.Set<IInterstitialAds>(ads);
        world.Services.Set<IAdOverlay>(ads);
        world.ApplicationPause(true);
        Assert.True(ads.IsPaused);
        world.ApplicationPause(false);
        Assert.False(ads.IsPaused);
    }
}
