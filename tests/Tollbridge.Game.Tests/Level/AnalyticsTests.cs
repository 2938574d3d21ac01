/*
 * Pins what Analytics sends to its two services, and in which order. The tests install a recording
 * double into the world before adding the component, then compare its list of calls as plain text.
 * The last test loads a boot scene and two levels in turn, to show that one instance outlives
 * scene changes and serves each level's GameManager.
 */
using Tollbridge.Engine;
using Tollbridge.Game.Level;
using Xunit;

namespace Tollbridge.Game.Tests.Level;

public sealed class AnalyticsTests
{
    [Fact]
    public void Creation_starts_the_social_sdk_without_callbacks_and_the_second_service()
    {
        using var t = new TestWorld();
        var services = new RecordingAnalyticsServices();
        services.InstallInto(t.World);

        // No step follows, so adding the component must by itself make both start calls and move
        // its owner to the persistent scene.
        var analytics = t.Add<Analytics>("analytics");

        Assert.Equal(["social init", "progress init"], services.Calls);
        Assert.Same(t.World.Scenes.Persistent, analytics.Owner.Scene);
        Assert.Same(analytics, Analytics.Instance);
    }

    [Theory]
    [InlineData(LevelState.start, "start")]
    [InlineData(LevelState.complete, "complete")]
    [InlineData(LevelState.fail, "fail")]
    public void A_level_report_goes_to_both_services(LevelState state, string name)
    {
        using var t = new TestWorld();
        var services = new RecordingAnalyticsServices();
        services.InstallInto(t.World);
        var analytics = t.Add<Analytics>("analytics");
        // Drops the two start calls, so that only the report is compared.
        services.Calls.Clear();

        analytics.LevelEvent(12, state);

        // The first service gets named, typed parameters and then a flush; the second gets one
        // string, such as record level:12:fail.
        Assert.Equal([$"report level levelID=12(Int32),state={name}(String)", "flush", $"record level:12:{name}"], services.Calls);
    }

    [Fact]
    public void An_unavailable_first_service_is_skipped_and_the_second_still_records()
    {
        using var t = new TestWorld();
        var services = new RecordingAnalyticsServices { IsAvailable = false };
        services.InstallInto(t.World);
        var analytics = t.Add<Analytics>("analytics");
        services.Calls.Clear();

        analytics.LevelEvent(1, LevelState.fail);

        // Neither the report nor its flush appears, so the flush depends on availability too.
        Assert.Equal(["record level:1:fail"], services.Calls);
    }

    [Fact]
    public void Without_services_a_report_does_nothing()
    {
        using var t = new TestWorld();
        var analytics = t.Add<Analytics>("analytics");

        // There is nothing to compare: the test passes if the call does not throw.
        analytics.LevelEvent(1, LevelState.start);
    }

    [Fact]
    public void One_instance_made_in_the_boot_scene_reports_for_every_level()
    {
        using var t = new TestWorld();
        var services = new RecordingAnalyticsServices();
        services.InstallInto(t.World);
        t.World.Scenes.Add("Boot", _ => t.Add<Analytics>("analytics"));
        t.World.Scenes.Add("Level 1", _ => t.Add("manager", new GameManager { LevelId = 1 }));
        t.World.Scenes.Add("Level 2", _ => t.Add("manager", new GameManager { LevelId = 2 }));

        // Scenes are numbered in the order they were added, so 0 is Boot and the level scenes are
        // 1 and 2.
        t.World.Scenes.LoadSceneImmediate(0);
        t.Step();
        t.World.Scenes.LoadScene(1);
        t.Step(2);
        t.World.Scenes.LoadScene(2);
        t.Step(2);

        // The start pair appears once for three scenes, so no second instance was set up along the
        // way.
        Assert.Equal(
            [
                "social init", "progress init",
                "report level levelID=1(Int32),state=start(String)", "flush", "record level:1:start",
                "report level levelID=2(Int32),state=start(String)", "flush", "record level:2:start",
            ],
            services.Calls);
    }
}
