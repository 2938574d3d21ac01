/*
 * Drives the win and lose screens the way a player would: raise the event that opens a screen, let
 * some frames pass, click a button, then look at which scene is active. The constructor registers
 * three scenes and loads the first level, and `Level` fills each level scene with the flow object
 * and both screens. Tests and scenes take their event channels from `RunAssets.Channels` for the
 * same world, which is how an event raised in a test reaches the screens.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.UI;
using Tollbridge.Game.UI.Screens;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

/// <summary>The end screens' buttons in a run of three scenes: the boot scene and two levels.</summary>
public sealed class EndScreensPrefabTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(2);

    /// <summary>
    /// xUnit creates a new instance per test, so each one starts in a world of its own. The order
    /// of adding sets the build indices: boot 0, levels 1 and 2.
    /// </summary>
    public EndScreensPrefabTests()
    {
        _world.Scenes.Add("Boot", _ => { });
        _world.Scenes.Add("Level 1", Level);
        _world.Scenes.Add("Level 2", Level);
        _world.Scenes.LoadSceneImmediate(1);
        Step(2);
    }

    public void Dispose() => _world.Dispose();

    private static void Level(Scene scene)
    {
        var world = World.RequireCurrent();
        var channels = RunAssets.Channels(world);
        world.Spawn(LevelFlowPrefab.BuildLevel(channels, null));
        world.Spawn(EndScreensPrefab.BuildWin(channels));
        world.Spawn(EndScreensPrefab.BuildLose(channels));
    }

    [Fact]
    public void Next_level_on_the_win_screen_loads_the_next_level_and_it_starts_at_full_speed()
    {
        RunAssets.Channels(_world).PlayerWon.RaiseEvent();
        Step(30);
        Assert.True(Click(EndScreensPrefab.WinObjectName, EndScreensPrefab.NextButtonName));
        // A second and a half for the load; the time scale and the closed screen are then read in
        // the new level.
        Step(90);
        Assert.Equal(2, _world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1f, _world.Time.TimeScale);
        Assert.False(_world.FindObjectOfType<WinScreenController>()!.IsOpen);
    }

    [Fact]
    public void Restart_on_the_lose_screen_loads_the_same_level_again()
    {
        var channels = RunAssets.Channels(_world);
        channels.PlayerDied.RaiseEvent();
        Step(10);
        // The build index is 1 before and after a restart, so a different controller object is the
        // proof that the scene was really loaded again.
        var before = _world.FindObjectOfType<DeathScreenController>();
        Assert.True(Click(EndScreensPrefab.LoseObjectName, EndScreensPrefab.RestartButtonName));
        Step(3);
        Assert.Equal(1, _world.Scenes.ActiveScene.BuildIndex);
        Assert.NotSame(before, _world.FindObjectOfType<DeathScreenController>());
        Assert.Equal(1f, _world.Time.TimeScale);
    }

    [Fact]
    public void A_hidden_next_button_cannot_be_clicked_until_the_level_is_known_to_be_beaten()
    {
        var channels = RunAssets.Channels(_world);
        channels.PlayerDied.RaiseEvent();
        channels.LevelCompleted.OnValueChanged(false);
        Assert.False(Click(EndScreensPrefab.LoseObjectName, EndScreensPrefab.NextButtonName));
        channels.LevelCompleted.OnValueChanged(true);
        Assert.True(Click(EndScreensPrefab.LoseObjectName, EndScreensPrefab.NextButtonName));
    }

    private bool Click(string screen, string name)
    {
        var buttons = new List<Button>();
        // Inactive buttons are included, so a hidden one is found and its own `Click` gives the
        // refusal, instead of the lookup failing first.
        _world.FindObjectsOfType(buttons, includeInactive: true);
        var root = _world.FindByName(screen)!;
        // Both screens can have a button of the same name, so it must also sit below the requested
        // screen.
        var button = buttons.Find(b => b.Owner.Name == name && IsUnder(b.Owner.Transform, root.Transform));
        Assert.NotNull(button);
        return button!.Click();
    }

    /// <summary>
    /// Starts at the transform itself, so a root counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Tick(Frame);
        }
    }
}
