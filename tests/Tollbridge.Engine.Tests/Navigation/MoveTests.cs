/*
 * Drives agents with Move instead of a destination and checks where they end and what velocity
 * they report. The worlds come from NavFixture.TwoIslands, with the bridge open or closed. Move
 * changes the position at once, while the velocity is read after a tick.
 */
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>Joystick-style moves on island A (x, z in -5..5) with its 2 m bridge north (x in -1..1).</summary>
public sealed class MoveTests
{
    private const float Speed = 6f;

    [Theory]
    // name, bridge open, start x z, stick x z, frames, where it must end (min x, max x, min z, max z)
    [InlineData("slides along the east edge", true, 3f, -2f, 1f, 0.3f, 30, 4.9f, 5f, -1.15f, -1.05f)]
    [InlineData("stops in the north-east corner", true, 2f, 4f, 0.7f, 0.7f, 60, 4.9f, 5f, 4.9f, 5f)]
    [InlineData("pushing out of a corner goes nowhere", true, 4.5f, -4.5f, 1f, -1f, 30, 4.9f, 5f, -5f, -4.9f)]
    [InlineData("slides along the edge into the bridge mouth", true, 3f, 4.7f, -1f, 0.5f, 60, -1f, -0.9f, 6.8f, 7.1f)]
    [InlineData("slides along the bridge's side", true, 0.5f, 10f, 1f, 1f, 30, 0.9f, 1f, 12.9f, 13.1f)]
    [InlineData("a closed bridge's mouth is an edge", false, 0f, 4f, 0f, 1f, 60, -0.01f, 0.01f, 4.9f, 5f)]
    [InlineData("the closed mouth slides too", false, 3f, 4.7f, -1f, 0.5f, 60, -3.05f, -2.95f, 4.9f, 5f)]
    public void Moves_never_leave_the_ground_and_slide_along_its_edges(
        string name, bool bridgeOpen, float x, float z, float stickX, float stickZ, int frames,
        float minX, float maxX, float minZ, float maxZ)
    {
        using var f = NavFixture.TwoIslands(bridgeOpen, out _);
        var agent = f.Agent(x, z);
        // A full stick gives 6 / 60 = 0.1 m a frame. In the first row z gains 0.03 a frame, so 30
        // frames take it from -2 to -1.1 while x is held at the edge at 5.
        var step = new Vector3(stickX, 0f, stickZ) * Speed * NavFixture.Dt;

        for (var i = 0; i < frames; i++)
        {
            agent.Move(step);
            // The position is checked before the tick, so Move itself has to keep the agent on the
            // ground.
            Assert.True(f.Nav.IsWalkable(agent.Position), $"{name}: left the ground at {agent.Position}");
            f.World.Tick(NavFixture.Dt);
        }

        var p = agent.Position;
        Assert.True(p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ, $"{name}: ended at {p}");
        Assert.Equal(p, agent.Transform.Position);
    }

    [Fact]
    public void Move_reports_its_velocity_and_a_still_agent_reports_none()
    {
        using var f = NavFixture.TwoIslands(true, out _);
        var agent = f.Agent(0, 0);
        agent.Move(new Vector3(0.1f, 0, 0));
        f.Frames(1);
        // 0.1 m in a frame of 1/60 s is 6 m/s.
        Assert.Equal(6f, agent.Velocity.X, 3);

        // No Move comes before this frame, so the velocity must drop to zero and not keep its last
        // value.
        f.Frames(1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_on_open_ground_moves_the_full_offset()
    {
        using var f = NavFixture.TwoIslands(true, out _);
        var agent = f.Agent(-2, -2);
        agent.Move(new Vector3(1.7f, 0, 2.3f));
        // No tick has run: the whole offset is applied inside Move, -2 + 1.7 = -0.3.
        Assert.Equal(-0.3f, agent.Position.X, 4);
        Assert.Equal(0.3f, agent.Position.Z, 4);
    }
}
