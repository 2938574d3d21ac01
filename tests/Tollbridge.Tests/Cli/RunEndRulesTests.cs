/*
 * Raises a player death in a one-scene World and checks that RunEndRules closes the lose screen
 * after its linger and lets the run go on. Each step ticks the world first and calls AfterFrame
 * second, so the rules see the frame just played.
 */
using Tollbridge.Cli;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Game.UI.Screens;
using Xunit;

namespace Tollbridge.Tests.Cli;

public sealed class RunEndRulesTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_headless_run_carries_on_from_the_lose_screen_as_continue_would()
    {
        using var world = new World(3);
        world.Scenes.Add("Level", _ =>
        {
            var channels = RunAssets.Channels(World.RequireCurrent());
            World.RequireCurrent().Spawn(EndScreensPrefab.BuildLose(channels));
        });
        world.Scenes.LoadSceneImmediate(0);
        var channels = RunAssets.Channels(world);
        using var rules = new RunEndRules(world, channels, untilWon: true, allLevels: false, maxGameSeconds: 600, levelCount: 1);
        world.Tick(Frame);
        var screen = world.FindObjectOfType<DeathScreenController>()!;

        channels.PlayerDied.RaiseEvent();
        var openFrames = 0;
        // The screen need not open on the first tick, so the loop keeps going while openFrames is
        // 0, then until the screen closes. The bound of twice the linger makes a screen that never
        // closes fail the test instead of hanging it.
        for (var i = 0; i < RunEndRules.LoseLingerFrames * 2 && (openFrames == 0 || screen.IsOpen); i++)
        {
            world.Tick(Frame);
            rules.AfterFrame();
            openFrames += screen.IsOpen ? 1 : 0;
        }

        Assert.False(screen.IsOpen);
        // Two frames of slack allow for the frames on which the screen opens and closes.
        Assert.InRange(openFrames, RunEndRules.LoseLingerFrames - 2, RunEndRules.LoseLingerFrames);
        Assert.Equal(1f, world.Time.TimeScale);
        // untilWon is set and the player has only died, so the run must not count as over.
        Assert.False(rules.IsOver);
    }
}
