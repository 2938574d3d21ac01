/*
 * Runs the camera sandbox's self-walking tour and checks the follow rig, the fading of scenery
 * that hides the player, allocations per frame and the tour buttons. The constructor loads the
 * scene and ticks one frame; the tests then wait with RunUntil, either for a condition or, given
 * one that is never true, for a plain stretch of time. Player, Rig and Piece search the world when
 * asked instead of keeping references.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Characters;
using Tollbridge.Game.UI;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class CameraSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(5);

    public CameraSandboxTests()
    {
        _world.Scenes.Add("Sandbox:camera", CameraSandbox.Build);
        _world.Scenes.LoadSceneImmediate(0);
        _world.Tick(Frame);
    }

    public void Dispose() => _world.Dispose();

    private Player Player => _world.FindObjectOfType<Player>()!;

    private FollowTarget Rig => _world.FindObjectOfType<FollowTarget>()!;

    /// <summary>
    /// Pieces share one component type and are told apart by object name; an unknown name gives
    /// null.
    /// </summary>
    private TranparencyController Piece(string name)
    {
        var all = new List<TranparencyController>();
        _world.FindObjectsOfType(all);
        return all.Find(p => p.Owner.Name == name)!;
    }

    /// <summary>
    /// Checks before each tick and returns the final state, so callers that only want time to pass
    /// can ignore the result.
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

    private bool Near(Vector3 spot) => MathUtil.FlatDistance(Player.Transform.Position, spot) < 0.4f;

    [Fact]
    public void The_rig_starts_behind_the_player_and_leans_the_way_it_walks()
    {
        var camera = Camera.Main!;
        // The offset runs from camera to player, so subtracting it from the start gives the
        // camera's place.
        Assert.Equal(CameraSandbox.PlayerStart - CameraRigPrefab.Offset, camera.Transform.Position);

        Assert.True(RunUntil(() => Player.Transform.Position.X > 0f, 3f));
        Assert.True(Rig.InputOffset.X > 1f, $"lean {Rig.InputOffset}");
        Assert.True(camera.Transform.Position.X > Player.Transform.Position.X, "the view should lead the player to the right");
    }

    [Theory]
    [InlineData("behind the wall", SceneryPrefabs.WallName, SceneryPrefabs.BuildingName)]
    [InlineData("behind the tower", SceneryPrefabs.BuildingName, SceneryPrefabs.WallName)]
    public void At_each_stop_what_hides_the_player_is_half_transparent_and_the_rest_opaque(string stop, string faded, string solid)
    {
        // Whatever is not the wall text means the tower, so a new stop needs its own case here.
        var spot = stop == "behind the wall" ? CameraSandbox.BehindWall : CameraSandbox.BehindTower;
        Assert.True(RunUntil(() => Near(spot), 30f), $"the tour never got {stop}");
        // Half a second at the stop lets the fade finish; the alpha check below wants exactly 0.5.
        RunUntil(() => false, 0.5f);

        Assert.True(Piece(faded).IsTransparent);
        Assert.False(Piece(solid).IsTransparent);
        Assert.All(Piece(faded).Rens!, r => Assert.Equal(0.5f, r.Color.A));
    }

    [Fact]
    public void Following_leaning_and_fading_allocate_nothing_once_warm()
    {
        // One lap warms every buffer; the second lap passes the same tree, wall and tower again.
        RunUntil(() => false, 16f);
        // Read after the warm-up, for this thread alone. The 900 frames, 15 simulated seconds, are
        // ticked in a bare loop so that nothing but the world's own work is measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 900; i++)
        {
            _world.Tick(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_pause_button_holds_the_player_and_restart_brings_it_back_to_the_start()
    {
        var buttons = new List<Button>();
        _world.FindObjectsOfType(buttons);
        var pause = buttons.Find(b => b.Owner.Name == "Pause Tour")!;
        var restart = buttons.Find(b => b.Owner.Name == "Restart Tour")!;
        RunUntil(() => false, 1f);

        Assert.True(pause.Click());
        // Leaves the player time to come to rest before its position is recorded, or the last of
        // its motion would count as drift.
        RunUntil(() => false, 0.3f);
        var held = Player.Transform.Position;
        RunUntil(() => false, 1f);
        Assert.True(Vector3.Distance(held, Player.Transform.Position) < 0.01f);
        Assert.Equal("Resume tour", pause.Owner.GetComponentInChildren<TextLabel>()!.Text);

        Assert.True(restart.Click());
        // Checked with no tick after the click, so the restart must move the player at once. Half
        // a second later it must have left again, which shows that restart also ends the pause.
        Assert.True(Near(CameraSandbox.PlayerStart));
        RunUntil(() => false, 0.5f);
        Assert.False(Near(CameraSandbox.PlayerStart));
    }
}
