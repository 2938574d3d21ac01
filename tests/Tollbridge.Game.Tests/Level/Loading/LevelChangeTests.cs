/*
 * Times scene changes and ads by stepping a world frame by frame and reading its real-time clock.
 * A test opens a SaveFolder, then a LoadingRig, whose Boot runs the boot scene until a level is
 * active. LoadNextScene on the rig's current loader starts a level change, while the ads service
 * becomes ready or closes only when the test says so, which fixes the order of events. The using
 * declarations dispose in reverse, so the world ends before its save folder.
 */
using Tollbridge.Game.Level;
using Tollbridge.Game.Tests.Level.Save;
using Xunit;

namespace Tollbridge.Game.Tests.Level.Loading;

/// <summary>The level change and the ads, timed in real time on a stand-in ads service.</summary>
public sealed class LevelChangeTests
{
    private const float Frame = TestWorld.FrameDelta;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Without_an_ad_the_next_level_loads_one_real_second_after_asking(float timeScale)
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        // At scale 0 a wait on game time would not end: SecondsUntilSceneChanges would give up
        // after 5 real seconds and return -1, outside the range below.
        rig.T.World.Time.TimeScale = timeScale;

        rig.Loader!.LoadNextScene();
        var seconds = rig.SecondsUntilSceneChanges();

        Assert.Equal(2, rig.ActiveIndex);
        // The wait, then the asynchronous load's one more frame of the old scene.
        Assert.InRange(seconds, 1f, 1f + (3 * Frame));
        Assert.Equal(0, rig.Ads.Shown);
    }

    [Fact]
    public void A_ready_ad_shows_when_the_level_change_starts_and_its_close_loads_the_level_at_once()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        rig.Ads.MakeReady();
        // Booting already counted its own loads, so only the difference from here matters.
        var loadsBefore = rig.Loads;

        rig.Loader!.LoadNextScene();
        Assert.Equal(1, rig.Ads.Shown);
        rig.StepRealSeconds(0.5f);
        Assert.Equal(1, rig.ActiveIndex);
        rig.Ads.Close();
        var seconds = rig.SecondsUntilSceneChanges();
        // Two more seconds run past the one-second wait, so a load still pending would fire here
        // and be counted.
        rig.StepRealSeconds(2f);

        // At least one frame passes even after the close, because the load is asynchronous.
        Assert.InRange(seconds, Frame, 3 * Frame);
        Assert.Equal(2, rig.ActiveIndex);
        // The pending one-second load did not happen on top.
        Assert.Equal(loadsBefore + 1, rig.Loads);
        // Only the new level's ads manager still listens; the loader took itself off.
        Assert.Equal(1, rig.Ads.ClosedListeners);
    }

    [Fact]
    public void Winning_the_last_level_goes_on_with_the_first()
    {
        using var folder = new SaveFolder();
        // Must be written before Boot, which reads the save and so opens level 3, the last of the
        // three.
        folder.Write("""{"LevelData":[],"PlayerData":{"currentLevel":3}}""");
        using var rig = new LoadingRig(levels: 3);
        rig.Boot();
        Assert.Equal(3, rig.ActiveIndex);

        rig.Loader!.LoadNextScene();
        rig.SecondsUntilSceneChanges();

        // The change wraps to 1 and not 0, since index 0 is the boot scene.
        Assert.Equal(1, rig.ActiveIndex);
    }

    [Fact]
    public void Asking_again_during_the_wait_starts_the_wait_over_and_loads_once()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        var loadsBefore = rig.Loads;

        rig.Loader!.LoadNextScene();
        rig.StepRealSeconds(0.5f);
        rig.Loader.LoadNextScene();
        // Measured from the second request. Had the first wait kept running, the scene would
        // change after about 0.5 s, below the range.
        var seconds = rig.SecondsUntilSceneChanges();
        rig.StepRealSeconds(2f);

        Assert.InRange(seconds, 1f, 1f + (3 * Frame));
        Assert.Equal(loadsBefore + 1, rig.Loads);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_periodic_ad_falls_due_two_minutes_after_start_in_real_time_unless_the_level_is_won(bool won, int expectedShown)
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        rig.Ads.MakeReady();
        // Stopped game time shows that the two minutes are counted in real time.
        rig.T.World.Time.TimeScale = 0f;
        if (won)
        {
            rig.PlayerWon.RaiseEvent();
        }

        rig.StepRealSeconds(119f);
        Assert.Equal(0, rig.Ads.Shown);
        // 119 + 1.5 = 120.5 s, just past the two-minute mark.
        rig.StepRealSeconds(1.5f);

        Assert.Equal(expectedShown, rig.Ads.Shown);
    }

    [Fact]
    public void After_a_win_the_level_change_ad_still_shows()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        // The win stops the periodic ads, as the test above shows, but must leave the level
        // change's own ad alone.
        rig.PlayerWon.RaiseEvent();
        rig.Ads.MakeReady();

        rig.Loader!.LoadNextScene();

        Assert.Equal(1, rig.Ads.Shown);
    }

    [Fact]
    public void Periodic_ads_keep_three_minutes_after_the_last_one_closed()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        rig.Ads.MakeReady();
        rig.StepRealSeconds(121f);
        Assert.Equal(1, rig.Ads.Shown);
        // The ad stays open for 10 s to tell closing from showing: counted from the show, 10 + 179
        // = 189 s would already exceed three minutes and fail the next check.
        rig.StepRealSeconds(10f);
        rig.Ads.Close();
        // Showing used up the ready ad, so another is needed before the next can show.
        rig.Ads.MakeReady();

        rig.StepRealSeconds(179f);
        Assert.Equal(1, rig.Ads.Shown);
        rig.StepRealSeconds(1.5f);

        Assert.Equal(2, rig.Ads.Shown);
    }

    [Fact]
    public void An_ad_made_ready_while_the_last_level_closed_still_shows_at_the_next_level_change()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        rig.Ads.MakeReady();
        rig.Loader!.LoadNextScene();
        rig.Ads.Close();
        // The service has the next ad ready before level 2 is up; the report reaches level 1's manager.
        rig.Ads.MakeReady();
        rig.SecondsUntilSceneChanges();

        // The rig's Loader is now level 2's. Its ad must show although the ready event came before
        // this level's objects existed.
        rig.Loader!.LoadNextScene();

        Assert.Equal(2, rig.Ads.Shown);
    }

    [Fact]
    public void The_ads_manager_starts_the_service_for_interstitials_and_passes_on_the_pause()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        rig.Ads.ReportInitialized();

        rig.T.World.ApplicationPause(true);
        rig.T.World.ApplicationPause(false);

        // The whole list is compared, so order and repeats count. The rig logs "scene 1" before it
        // adds the manager, which puts it first.
        Assert.Equal(["scene 1", "initialize key Interstitial", "validate", "load", "load", "paused True", "paused False"], rig.Ads.Calls);
    }

    [Fact]
    public void Leaving_a_level_takes_every_ads_and_loader_listener_away()
    {
        using var folder = new SaveFolder();
        using var rig = new LoadingRig();
        rig.Boot();
        rig.Loader!.LoadNextScene();
        rig.SecondsUntilSceneChanges();

        // By now two levels have subscribed, so a listener left by either one would show in the
        // count.
        rig.T.World.Quit();

        Assert.Equal(0, rig.Ads.ClosedListeners);
    }
}
