/*
 * Checks when the bot's ScreenHand presses buttons on the win and lose screens, and that it does
 * not hold on to a scene that has been unloaded. The tests build the screens in a small World,
 * hook the hand's AfterFrame to FrameEnded, raise the player events on the run's channels and then
 * tick the world by sixtieths of a second. The hand acts on the lose screen by itself during those
 * ticks, while the win screen waits for an explicit PressNextLevel. Click counts on the buttons
 * show what was pressed.
 */
using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Tollbridge.Autoplay;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>The bot's hand presses Enter on an end screen as a keyboard player would, and nowhere else.</summary>
public sealed class ScreenHandTests
{
    [Fact]
    public void The_hand_presses_continue_once_the_lose_screen_has_been_read_and_leaves_the_win_screen_to_the_run()
    {
        using var world = new World(1);
        world.Scenes.Add("Screens", _ =>
        {
            var channels = RunAssets.Channels(World.RequireCurrent());
            World.RequireCurrent().Spawn(EndScreensPrefab.BuildWin(channels));
            World.RequireCurrent().Spawn(EndScreensPrefab.BuildLose(channels));
        });
        world.Scenes.LoadSceneImmediate(0);
        var channels = RunAssets.Channels(world);
        var hand = new ScreenHand();
        // From here each Tick ends by giving the hand a look at the screens, so waiting is counted
        // in ticks.
        world.FrameEnded += hand.AfterFrame;
        world.Tick(1f / 60f);
        var buttons = Buttons(world);

        // With no win screen showing there is nothing to press, and the call must say so.
        Assert.False(hand.PressNextLevel(world));
        channels.PlayerDied.RaiseEvent();
        var frames = 0;
        // The limit of 300 frames turns a hand that never presses into a failed range check
        // instead of an endless loop.
        while (buttons[EndScreensPrefab.ContinueButtonName].ClickCount == 0 && frames < 300)
        {
            world.Tick(1f / 60f);
            frames++;
        }

        // Read, then pressed: CONTINUE and nothing else, and the game runs at full speed again.
        Assert.InRange(frames, ScreenHand.ReadFrames, ScreenHand.ReadFrames + 2);
        Assert.Equal(0, buttons[EndScreensPrefab.RestartButtonName].ClickCount);
        Assert.Equal(1f, world.Time.TimeScale);

        channels.PlayerWon.RaiseEvent();
        // Three times the reading time is far longer than the lose screen needed, so an untouched
        // button afterwards means the hand left it alone.
        for (var i = 0; i < 3 * ScreenHand.ReadFrames; i++)
        {
            world.Tick(1f / 60f);
        }

        // The buttons are looked up again because visibility has changed, and the lookup prefers a
        // visible button among those sharing a name.
        var next = Buttons(world)[EndScreensPrefab.NextButtonName];
        Assert.Equal(0, next.ClickCount);
        Assert.True(hand.PressNextLevel(world));
        Assert.Equal(1, next.ClickCount);
        Assert.Equal(2, hand.Presses);
    }

    [Fact]
    public void The_hand_remembers_what_it_pressed_without_keeping_the_last_scene_alive()
    {
        using var world = new World(1);
        world.Scenes.Add("Screens", _ => World.RequireCurrent().Spawn(EndScreensPrefab.BuildWin(RunAssets.Channels(World.RequireCurrent()))));
        world.Scenes.Add("Next", _ => World.RequireCurrent().CreateObject("Ground"));
        world.Scenes.LoadSceneImmediate(0);
        var hand = new ScreenHand();
        world.FrameEnded += hand.AfterFrame;

        var screen = PressNextLevelOnTheWinScreen(world, hand);
        world.Scenes.LoadSceneImmediate(1);
        for (var i = 0; i < 3; i++)
        {
            world.Tick(1f / 60f);
        }

        // The second collection takes objects that only became free once their finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(EndScreensPrefab.NextButtonName, hand.LastPressedName);
        Assert.Equal(1, hand.Presses);
        Assert.False(screen.IsAlive, "the win screen of the scene that is gone is still reachable");
    }

    /// <summary>Kept out of the test's own frame, so no local of it holds the screen while the test looks for it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PressNextLevelOnTheWinScreen(World world, ScreenHand hand)
    {
        RunAssets.Channels(world).PlayerWon.RaiseEvent();
        for (var i = 0; i < 3 * ScreenHand.ReadFrames; i++)
        {
            world.Tick(1f / 60f);
        }

        var next = Buttons(world)[EndScreensPrefab.NextButtonName];
        Assert.True(hand.PressNextLevel(world));
        Assert.Equal(1, next.ClickCount);
        // The weak reference lets the test ask about the button's owner without keeping it alive.
        return new WeakReference(next.Owner);
    }

    /// <summary>The end screens' buttons by name; the win screen's NEXT LEVEL wins over the lose screen's hidden one.</summary>
    private static Dictionary<string, Button> Buttons(World world)
    {
        // Inactive objects are included so that buttons on a screen not yet shown can be found.
        // The first button of a name is kept until a visible one of the same name replaces it.
        var found = new List<Button>();
        world.FindObjectsOfType(found, includeInactive: true);
        var byName = new Dictionary<string, Button>();
        foreach (var b in found)
        {
            if (!byName.ContainsKey(b.Owner.Name) || b.IsVisible)
            {
                byName[b.Owner.Name] = b;
            }
        }

        return byName;
    }
}
