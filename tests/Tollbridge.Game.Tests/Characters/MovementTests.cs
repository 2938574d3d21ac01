/*
 * Follows the player's movement from the stick to the body. JoystickController turns stick input
 * by the camera yaw and raises ValueChanged each frame, and the movement controller listens to it,
 * moves the agent, turns the body and updates the moving flag and speed. Tests of the whole path
 * use the joystick and step the world, while others call OnValueChanged directly to feed the mover
 * an exact vector. World directions travel as a Vector2 whose Y holds the world Z.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class MovementTests
{
    /// <summary>
    /// With the camera at yaw 90, pushing the stick up, (0, 1), leads along world X. The last row
    /// turns (1, 1) by 45 degrees into (1.41421, 0): the length is kept and not cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    [InlineData(-90f, 0f, 1f, -1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, -1f)]
    [InlineData(45f, 1f, 1f, 1.41421f, 0f)]
    public void Stick_input_is_turned_by_the_camera_yaw(float yaw, float h, float v, float x, float z)
    {
        var world = JoystickController.ToWorld(h, v, yaw);
        Assert.Equal(x, world.X, 4);
        Assert.Equal(z, world.Y, 4);
    }

    [Fact]
    public void The_joystick_reads_the_camera_yaw_once_and_raises_every_frame_even_at_rest()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero, cameraYaw: 90f);
        var seen = new List<Vector2>();
        rig.Input.ValueChanged.AddListener(seen.Add);

        test.Joystick(0f, 1f);
        test.Step();
        // A later turn of the camera does not change how the stick maps.
        Camera().Transform.Rotation = MathUtil.FromEuler(50f, 0f, 0f);
        test.Step();
        test.ReleaseJoystick();
        test.Step(2);

        // Four steps give four events, two of them after the release. Listeners rely on those zero
        // vectors to learn that the stick is at rest.
        Assert.Equal(4, seen.Count);
        Assert.Equal(1f, seen[0].X, 4);
        Assert.Equal(0f, seen[0].Y, 4);
        // The camera's yaw is 0 by now, which would give (0, 1) if it were read again.
        Assert.Equal(1f, seen[1].X, 4);
        Assert.Equal(Vector2.Zero, seen[2]);
        Assert.Equal(Vector2.Zero, seen[3]);

        Tollbridge.Engine.Rendering.Camera Camera() => Tollbridge.Engine.Rendering.Camera.Main!;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.6f, 0.8f)]
    public void The_mover_walks_the_agent_by_the_input_at_six_units_per_second_without_normalising(float x, float y)
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        test.Step();
        var before = rig.Position;

        // No step follows this call, so the agent has to move inside the handler itself, by one
        // frame's share of the speed.
        rig.Input.OnValueChanged(new Vector2(x, y));
        var step = 5f * AgentMovementController.SpeedFactor * test.World.Time.DeltaTime;

        Assert.Equal(x * step, rig.Position.X - before.X, 4);
        Assert.Equal(y * step, rig.Position.Z - before.Z, 4);
        Assert.True(rig.Data.IsMoving);
        // The monitor receives the squared length of the input: (0.5, 0) gives 0.25 rather than
        // 0.5, while (-0.6, 0.8) gives 1.
        Assert.Equal((x * x) + (y * y), rig.Player.SpeedMonitor!.Speed, 5);
    }

    [Fact]
    public void The_body_turns_towards_the_movement_and_keeps_its_heading_when_the_stick_rests()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        test.Joystick(1f, 0f);
        // The turn is gradual, so it gets one and a half seconds to come round to the new
        // direction.
        test.StepSeconds(1.5f);
        var facing = rig.Player.Transform.Forward;
        Assert.True(facing.X > 0.99f, $"facing {facing}");

        test.ReleaseJoystick();
        test.Step(10);
        Assert.False(rig.Data.IsMoving);
        Assert.Equal(0f, rig.Player.SpeedMonitor!.Speed);
        // A zero vector has no direction to face, so the mover must leave the rotation alone when
        // the stick rests.
        Assert.True(Vector3.Distance(facing, rig.Player.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void While_the_mover_cannot_move_input_changes_nothing_not_even_the_moving_flag()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        test.Joystick(0f, 1f);
        test.Step(3);
        var mover = rig.Player.MovementController!;
        var at = rig.Position;
        var rotation = rig.Player.Transform.Rotation;

        // The player is already walking when this is switched off, so the flag and the speed hold
        // values that a later input could wrongly change.
        mover.CanMove = false;
        test.Joystick(1f, 0f);
        test.Step(5);
        test.ReleaseJoystick();
        test.Step(5);

        Assert.Equal(at, rig.Position);
        Assert.Equal(rotation, rig.Player.Transform.Rotation);
        // The stick has been released, yet the flag still says moving and the speed stays at 1,
        // because the mover ignores the zero input too. Code that freezes the player cannot rely
        // on either being reset.
        Assert.True(rig.Data.IsMoving);
        Assert.Equal(1f, mover.Speed);
    }

    [Fact]
    public void Without_rotation_the_body_keeps_its_heading_while_it_walks()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        test.Step();
        rig.Player.MovementController!.EnableRotation(false);
        test.Joystick(1f, 0f);
        test.StepSeconds(0.5f);

        Assert.True(rig.Position.X > 1f);
        Assert.Equal(Quaternion.Identity, rig.Player.Transform.Rotation);
    }

    [Fact]
    public void Bad_input_stands_the_player_still()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        test.Step();
        var at = rig.Position;
        // NaN spreads through any sum it enters, so a single such input would ruin the position
        // for good. It is treated as no input at all, which also clears the moving flag.
        rig.Input.OnValueChanged(new Vector2(float.NaN, float.PositiveInfinity));

        Assert.Equal(at, rig.Position);
        Assert.False(rig.Data.IsMoving);
    }

    [Fact]
    public void A_released_mover_no_longer_hears_the_input()
    {
        using var test = new TestWorld();
        var rig = new PlayerRig(test, Vector3.Zero);
        test.Step();
        var before = rig.Input.ValueChanged.ListenerCount;
        // Deactivating the player must remove its listener, or the input would keep calling a
        // mover that is no longer in play. The count falls by exactly one, so other listeners
        // stay.
        rig.Player.Owner.SetActive(false);

        Assert.Equal(before - 1, rig.Input.ValueChanged.ListenerCount);
    }
}
