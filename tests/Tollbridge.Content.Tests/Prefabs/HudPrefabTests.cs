/*
 * Drives the HUD built by HudPrefab through the player data and event channels it listens to, then
 * checks label text, goal bars, the win signal, panel placement and allocations. The constructor
 * loads an empty scene and then takes the channels that RunAssets gives for that world; Spawn
 * fills the player data before building the HUD from both. Tests push values into the channels,
 * tick where a frame is needed, and find widgets by object name. The sandbox test is separate: it
 * builds its own world and only ticks it until the win arrives.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.UI.Hud;
using Xunit;

namespace Tollbridge.Content.Tests.Prefabs;

public sealed class HudPrefabTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(3);

    public HudPrefabTests()
    {
        _world.Scenes.Add("Empty", _ => { });
        _world.Scenes.LoadSceneImmediate(0);
        Channels = RunAssets.Channels(_world);
    }

    private EventChannels Channels { get; }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Starts the player with 350 of 1000 money and 0 of 5 companions, which is where the expected
    /// texts "350/1000" and "0/5" come from. The data is returned as well, so a test can change it
    /// after the HUD is bound.
    /// </summary>
    private (SceneObject Hud, PlayerData Data) Spawn(bool withMustNotDie = true)
    {
        var data = PlayerTuning.CreatePlayerData();
        data.Init(350, 1000, 0, 0, 5, PlayerTuning.BaseHealth);
        var hud = _world.Spawn(HudPrefab.Build(Channels, data, withMustNotDie));
        return (hud, data);
    }

    /// <summary>
    /// Throws the same error whether the object is missing or lacks the component, so a failed
    /// lookup never reaches an assertion as null.
    /// </summary>
    private static T Find<T>(SceneObject root, string name) where T : class =>
        Find(root.Transform, name)?.Owner.GetComponent<T>() ?? throw new InvalidOperationException(name + " not found");

    /// <summary>
    /// Depth-first search that tests the start itself before its children and returns the first
    /// match. Where a name may repeat, start from a subtree: the tests look for "Fill" below the
    /// total, not below the whole HUD.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.Owner.Name == name)
        {
            return t;
        }

        foreach (var child in t.Children)
        {
            var found = Find(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    [Fact]
    public void A_spawned_hud_reads_the_player_and_wins_when_every_announced_goal_is_met()
    {
        var (hud, _) = Spawn();
        var won = 0;
        Channels.PlayerWon.EventRaised.AddListener(() => won++);
        // Gives each level goal a target of zero first, so only the two goals given real targets
        // below count towards the rows and the win.
        foreach (var (_, channel) in HudPrefab.LevelGoals)
        {
            channel(Channels).OnValueChanged(0, 0);
        }

        Channels.MustNotDie.OnValueChanged(true);
        Channels.SpawnersCapturedGoal.OnValueChanged(1, 3);
        Channels.MoneySpentGoal.OnValueChanged(0, 500);
        Channels.GoalsChanged.RaiseEvent();
        _world.Tick(Frame);

        Assert.Equal("350/1000", Find<TextLabel>(hud, "MoneyCount").Text);
        Assert.Equal("0/5", Find<TextLabel>(hud, "CompanionCount").Text);
        var layout = Find<GoalRowsLayout>(hud, HudPrefab.GoalsName);
        // The header, two goals and the must-not-die row.
        Assert.Equal(4, layout.ShownRows);

        // One goal is now full (3/3) and the other empty (0/500), so the total is (1 + 0) / 2 =
        // 0.5. The must-not-die row takes no share; with three shares the result would not be one
        // half. The last argument compares to four decimals.
        Channels.SpawnersCapturedGoal.OnValueChanged(3, 3);
        Assert.Equal(0, won);
        Assert.Equal(0.5f, Find(Find(hud.Transform, HudPrefab.TotalName)!, "Fill")!.Owner.GetComponent<Image>()!.FillAmount, 4);
        // No tick follows, so both the win and the full total bar must result from this channel
        // call directly.
        Channels.MoneySpentGoal.OnValueChanged(500, 500);
        Assert.Equal(1, won);
        var totalFill = Find(Find(hud.Transform, HudPrefab.TotalName)!, "Fill")!.Owner.GetComponent<Image>()!;
        Assert.Equal(1f, totalFill.FillAmount);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(800f, 450f)]
    public void The_panels_sit_in_the_top_corners_apart_and_inside_the_window(float width, float height)
    {
        var (hud, _) = Spawn();
        // A non-zero target for every level goal gives the goals panel its full height, the
        // hardest case for fitting it on the screen.
        foreach (var (_, channel) in HudPrefab.LevelGoals)
        {
            channel(Channels).OnValueChanged(0, 4);
        }

        Channels.MustNotDie.OnValueChanged(true);
        _world.Tick(Frame);
        var screen = new Vector2(width, height);

        var stats = Find<RectPlacement>(hud, "Stats").GetScreenRect(screen);
        var goals = Find<RectPlacement>(hud, HudPrefab.GoalsName).GetScreenRect(screen);
        var total = Find<RectPlacement>(hud, HudPrefab.TotalName).GetScreenRect(screen);

        // Limits scale with the window: at 1280 wide the stats panel must start left of 128 and
        // the goals panel end right of 1152; at 800 the limits are 80 and 720.
        Assert.True(stats.X >= 0f && stats.Y >= 0f && stats.X < width * 0.1f);
        Assert.True(goals.Right <= width && goals.Y >= 0f && goals.Right > width * 0.9f);
        Assert.True(stats.Right < goals.X, "the two panels overlap");
        Assert.True(total.Bottom <= height * 0.9f, "all seven goals and the total fit on the screen");
        // Pay zones stand near the view's edges too: the panels keep to their corners.
        Assert.True(stats.Width <= width * 0.2f && stats.Height <= height * 0.2f, "the stats panel spreads over the world");
        Assert.True(goals.Width <= width * 0.2f, "the goals panel spreads over the world");
    }

    [Fact]
    public void Once_warm_the_hud_and_the_level_flow_allocate_nothing_per_frame()
    {
        var (_, data) = Spawn();
        _world.Spawn(LevelFlowPrefab.BuildLevel(Channels, null));
        foreach (var (_, channel) in HudPrefab.LevelGoals)
        {
            channel(Channels).OnValueChanged(0, 2);
        }

        Channels.GoalsChanged.RaiseEvent();
        var frame = 0;
        void Play()
        {
            // Bars and health move every frame; the labels' numbers stay, so no text is made.
            frame++;
            // Progress alternates between 1/2 and 0/2 and never reaches 2, so this goal stays open
            // and no win interrupts the measurement.
            Channels.SpawnersCapturedGoal.OnValueChanged(frame % 2, 2);
            data.SetHealth(frame % 2 == 0 ? 5f : 6f);
            _world.Tick(Frame);
        }

        // Thirty frames run before measuring, so one-time costs such as first-use set-up fall
        // outside the count.
        for (var i = 0; i < 30; i++)
        {
            Play();
        }

        // The counter covers the current thread only. Play is called directly and not through a
        // delegate created in the loop, so the measuring code adds no allocation of its own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            Play();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_hud_sandbox_fills_its_goals_and_is_won()
    {
        using var world = new World(5);
        world.Scenes.Add("Sandbox:hud", HudSandbox.Build);
        world.Scenes.LoadSceneImmediate(0);
        var won = false;
        RunAssets.Channels(world).PlayerWon.EventRaised.AddListener(() => won = true);

        // Gives the sandbox at most 1800 ticks, 30 simulated seconds, and stops at the first win;
        // a sandbox that never wins fails the assertion instead of hanging.
        for (var i = 0; i < 60 * 30 && !won; i++)
        {
            world.Tick(Frame);
        }

        Assert.True(won);
    }
}
