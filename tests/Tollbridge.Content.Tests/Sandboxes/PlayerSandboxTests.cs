/*
 * Plays the player sandbox with a hand-held stick and checks dying, walking, filling up at the
 * pad, paying and how the player is put together. The constructor loads the scene, ticks one
 * frame, finds the player and subscribes to its death and respawn events, which write to a shared
 * log in the order they happen. The tests then set the stick and advance the world through Run or
 * RunUntil, both measured on the world's own clock. Nothing moves between those calls, so values
 * read before a run can be compared with values read after it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Economy;
using Tollbridge.Game.UI;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class PlayerSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(7);
    private readonly ManualJoystickSource _stick = new();
    private readonly List<string> _log = new();

    public PlayerSandboxTests()
    {
        // The stick is in place before the scene loads, so the first frame already reads it.
        _world.Input.Source = _stick;
        _world.Scenes.Add("Sandbox:player", PlayerSandbox.Build);
        _world.Scenes.LoadSceneImmediate(0);
        _world.Tick(Frame);
        Player = _world.FindObjectOfType<Player>()!;
        // These listeners are added after the first tick, so the log holds what happens from the
        // second frame on.
        Player.PlayerDiedEventMediator!.EventRaised.AddListener(() => _log.Add("died"));
        Player.PlayerRespawnedEventMediator!.EventRaised.AddListener(() => _log.Add("respawned"));
    }

    private Player Player { get; }

    [Fact]
    public void Standing_in_reach_of_the_turret_the_player_is_shot_dies_pays_and_comes_back_where_it_started()
    {
        // Read before the run, because the penalty below is worked out from the balance held
        // before the death.
        var money = Player.PlayerData!.MoneyCount;
        // Two entries end the wait; the exact comparison below then fails if they came in the
        // wrong order or one event was raised twice.
        Assert.True(RunUntil(() => _log.Count >= 2, 12f), "the turret should have killed the player and the player respawned");

        Assert.Equal(new[] { "died", "respawned" }, _log);
        Assert.Equal(money - PlayerDieState.DeathPenalty(money), Player.PlayerData.MoneyCount);
        Assert.False(Player.IsDead);
        Assert.True(MathUtil.FlatDistance(Player.Transform.Position, PlayerSandbox.PlayerStart) < 0.05f);
    }

    [Fact]
    public void The_stick_walks_the_player_the_camera_follows_and_the_island_edge_holds_it()
    {
        var camera = Camera.Main!;
        // Taken while the stick is at rest, so the expected camera position later is the player
        // plus this offset plus the lean.
        var offset = camera.Transform.Position - Player.Transform.Position;

        // South, away from the turret, and on towards the sea.
        _stick.Set(0f, -1f);
        Run(4f);

        var at = Player.Transform.Position;
        Assert.True(at.Z < PlayerSandbox.PlayerStart.Z - 4f, $"walked to {at}");
        // The length is measured from the world's origin on the ground plane, so height plays no
        // part in it.
        Assert.True(new Vector2(at.X, at.Z).Length() <= PlayerSandbox.IslandRadius, $"left the island at {at}");
        // Caught up with the player, leaning the way the stick is held.
        var lean = _world.FindObjectOfType<FollowTarget>()!.InputOffset;
        Assert.True(lean.Z < -1f, $"lean {lean}");
        Assert.True(Vector3.Distance(camera.Transform.Position, at + offset + lean) < 0.5f, "the camera should have caught up");
        // A dot product above 0.99 means the player faces within about eight degrees of south.
        Assert.True(Vector3.Dot(Player.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.Empty(_log);
    }

    [Fact]
    public void The_pad_fills_the_carried_stack_and_each_fifth_of_the_capacity_shows_one_pack()
    {
        var data = Player.PlayerData!;
        var stack = Player.GetComponentInChildren<ResourcePoint>(true)!;
        // The player starts with two of the five packs showing; a full stack shows five.
        Assert.Equal(2, stack.ResourceCount);

        var toPad = PlayerSandbox.PadPosition - Player.Transform.Position;
        // World X and Z go straight onto the stick's X and Y. Normalizing gives full deflection
        // whatever the distance to the pad.
        var direction = Vector2.Normalize(new Vector2(toPad.X, toPad.Z));
        _stick.Set(direction.X, direction.Y);
        Assert.True(RunUntil(() => MathUtil.FlatDistance(Player.Transform.Position, PlayerSandbox.PadPosition) < 0.6f, 4f));
        // Letting go within 0.6 of the centre leaves the player standing on the pad while the
        // money fills up.
        _stick.Release();
        Assert.True(RunUntil(() => data.MoneyCount == data.MaxMoneyCount, 3f), $"money {data.MoneyCount}");
        Assert.Equal(5, stack.ResourceCount);
    }

    [Fact]
    public void The_carried_stack_announces_money_picked_and_paid_on_the_run_s_channels()
    {
        var channels = RunAssets.Channels(_world);
        var heard = new List<string>();
        channels.MoneyPicked.EventRaised.AddListener(() => heard.Add("picked"));
        channels.MoneyPaid.EventRaised.AddListener(() => heard.Add("paid"));
        var stack = Player.GetComponentInChildren<ResourcePoint>(true)!;

        stack.AddMoney();
        // The payment has to succeed, since a refusal would leave the second announcement
        // untested.
        Assert.True(stack.GetMoney(100));

        Assert.Equal(new[] { "picked", "paid" }, heard);
    }

    [Fact]
    public void The_player_is_built_as_the_prefab_says()
    {
        Assert.NotNull(Player.Agent);
        Assert.IsType<DefaultWeaponController>(Player.WeaponController);
        Assert.IsType<UnarmedWeapon>(Player.WeaponController!.CurrentWeapon);
        Assert.True(Player.AnimationController!.IsInit);
        // One component does both jobs, so the speed the monitor reports comes from the object
        // that moves the player.
        Assert.Same(Player.MovementController, Player.SpeedMonitor);
        Assert.Equal(PrefabLayers.Player, Player.Owner.Layer);
        var body = Player.GetComponent<MeshRenderer>()!;
        Assert.Equal(PlayerTuning.Height, body.Size.Y);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Ticks whole frames until the clock reaches the end time, so a run can overshoot by part of a
    /// frame.
    /// </summary>
    private void Run(float seconds)
    {
        var end = _world.Time.TimeNow + seconds;
        while (_world.Time.TimeNow < end)
        {
            _world.Tick(Frame);
        }
    }

    /// <summary>
    /// Tests the condition before each tick and once more after the loop. A condition that already
    /// holds costs no frame, and one met by the last tick still counts.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds)
    {
        var end = _world.Time.TimeNow + seconds;
        while (!condition() && _world.Time.TimeNow < end)
        {
            _world.Tick(Frame);
        }

        return condition();
    }
}
