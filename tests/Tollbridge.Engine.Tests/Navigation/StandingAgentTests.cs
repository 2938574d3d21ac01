using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>
/// An agent that stays on its cell keeps what it knew of the ground there (walkable, how high) until the
/// ground changes: these make sure every change that matters reaches it.
/// </summary>
public sealed class StandingAgentTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_surface_switched_under_an_agent_on_its_cell_gives_it_the_height_of_the_ground_left(bool walking)
    {
        using var f = new NavFixture();

        // Two decks over the same ground: switching either leaves every cell walkable, only the height moves.
        var low = f.Ground("low deck", 0, 0, 10, 10);
        var high = f.Ground("high deck", 0, 0, 10, 10);
        high.Transform.Position = new Vector3(0f, 1f, 0f);
        var agent = f.Agent(1.1f, 1.1f, speed: 0.2f);
        f.Frames(3);
        if (walking)
        {
            // A few centimetres a frame: it stays on its half-metre cell for many frames.
            agent.SetDestination(new Vector3(1.4f, 0f, 1.1f));
        }

        var start = agent.Position.Y;
        var (under, other) = start == 0f ? (low, high) : (high, low);
        var otherHeight = other.Transform.Position.Y;
        var version = f.Nav.Version;

        under.Enabled = false;
        f.Frames(1);

        Assert.Equal(version, f.Nav.Version);
        Assert.Equal(otherHeight, agent.Position.Y);
        Assert.Equal(otherHeight, agent.Transform.Position.Y);

        under.Enabled = true;
        f.Frames(1);

        Assert.Equal(start, agent.Position.Y);
        Assert.Equal(start, agent.Transform.Position.Y);
    }

    [Fact]
    public void An_obstacle_put_on_a_standing_agent_moves_it_off_and_the_ground_it_left_is_walkable_again_when_it_goes()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 20, 20);
        var agent = f.Agent(2f, 2f, 0.4f);
        f.Frames(3);
        Assert.Equal(new Vector3(2f, 0f, 2f), agent.Position);

        var box = f.Box(2f, 2f, 2f, 2f);
        f.Frames(1);

        Assert.False(NavFixture.Touches(box, agent.Position, 0.25f), $"still on the box at {agent.Position}");
        Assert.True(agent.IsOnGrid);
        Assert.Equal(agent.Position, agent.Transform.Position);

        // Box gone: walking back onto its ground works as on any other.
        box.Owner.SetActive(false);
        agent.SetDestination(new Vector3(2f, 0f, 2f));
        Assert.True(f.RunUntil(() => !agent.HasPath && !agent.PathPending, 300));
        Assert.True(NavFixture.Flat(agent.Position, new Vector3(2f, 0f, 2f)) < 0.1f, $"ended at {agent.Position}");
    }
}
