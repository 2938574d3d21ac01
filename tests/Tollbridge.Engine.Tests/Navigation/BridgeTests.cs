/*
 * Checks that walkable ground follows the surfaces and obstacles as they are switched on, off,
 * added or destroyed, and that an agent waiting at a shut way goes on when it opens. TwoIslands
 * gives two islands with a bridge between them, and its flag says whether the bridge starts open.
 * The tests ask f.Nav about points straight after a change, with no frame in between, while agents
 * need frames to walk.
 */
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

public sealed class BridgeTests
{
    [Theory]
    // how the way to island B is shut, and how far north the partial path may reach
    [InlineData("bridge ground switched off", 5f)]
    [InlineData("bridge surface disabled", 5f)]
    [InlineData("barricade on the bridge", 7.25f)]
    public void A_shut_way_gives_a_partial_path_and_opening_it_lets_the_agent_arrive(string how, float reachZ)
    {
        using var f = NavFixture.TwoIslands(true, out var bridge);
        var surface = bridge.GetComponent<NavSurface>()!;
        NavObstacle? barricade = null;
        switch (how)
        {
            case "bridge ground switched off":
                bridge.SetActive(false);
                break;
            case "bridge surface disabled":
                surface.Enabled = false;
                break;
            default:
                // The box is centred on z = 8 and 0.5 deep, so its near face is at 7.75. The limit
                // of 7.25 keeps the agent's centre half a metre short of that.
                barricade = f.Box(0, 8, 3, 0.5f);
                break;
        }

        var agent = f.Agent(0, -3);
        var goal = new Vector3(0, 0, 20);
        agent.SetDestination(goal);
        // Before a path is found the status is None and HasPath is false, so without the status
        // check the wait would end before the agent has set off.
        Assert.True(f.RunUntil(() => agent.PathStatus != NavPathStatus.None && !agent.HasPath, 60 * 10));

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.InRange(agent.Position.Z, reachZ - 1.5f, reachZ);
        Assert.InRange(agent.Position.X, -1f, 1f);

        // Opened the way the places of the level do it; the agent is not told again.
        switch (how)
        {
            case "bridge ground switched off":
                bridge.SetActive(true);
                break;
            case "bridge surface disabled":
                surface.Enabled = true;
                break;
            default:
                barricade!.Owner.SetActive(false);
                break;
        }

        // HasPath is already false from the stop at the shut way, so only the Complete status
        // shows that the new walk was planned and ended. The callback checks on the way that the
        // agent never leaves walkable ground.
        Assert.True(f.RunUntil(() => agent.PathStatus == NavPathStatus.Complete && !agent.HasPath, 60 * 15, () =>
            Assert.True(f.Nav.IsWalkable(agent.Position))));
        Assert.True(NavFixture.Flat(agent.Position, goal) < 0.1f, $"ended at {agent.Position}");
        Assert.Equal(NavArea.Island, f.Nav.AreaAt(agent.Position));
    }

    [Fact]
    public void Cells_know_their_area_and_a_closed_bridge_has_none()
    {
        using var f = NavFixture.TwoIslands(false, out var bridge);
        Assert.Equal(NavArea.Island, f.Nav.AreaAt(new Vector3(0, 0, 0)));
        Assert.Equal(NavArea.None, f.Nav.AreaAt(new Vector3(0, 0, 10)));
        // This point lies beside the bridge and must stay without an area whether the bridge is
        // open or not.
        Assert.Equal(NavArea.None, f.Nav.AreaAt(new Vector3(3, 0, 10)));

        bridge.SetActive(true);
        Assert.Equal(NavArea.Bridge, f.Nav.AreaAt(new Vector3(0, 0, 10)));
        Assert.Equal(NavArea.None, f.Nav.AreaAt(new Vector3(3, 0, 10)));
    }

    [Fact]
    public void A_bridge_overlapping_an_island_leaves_the_island_walkable_when_it_closes()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 10, 10);
        var bridge = f.Ground("bridge", 0, 8, 2, 8, NavArea.Bridge).Owner; // reaches 4 m into the island
        Assert.True(f.Nav.IsWalkable(new Vector3(0, 0, 4.5f)));

        bridge.SetActive(false);

        // z = 4.5 lies on both surfaces, as the island ends at 5 and the bridge starts at 4, so
        // the island must still hold it. z = 6 had only the bridge.
        Assert.True(f.Nav.IsWalkable(new Vector3(0, 0, 4.5f)));
        Assert.False(f.Nav.IsWalkable(new Vector3(0, 0, 6f)));
    }

    [Fact]
    public void Ground_added_after_the_grid_was_built_joins_it()
    {
        using var f = new NavFixture();
        f.Ground("island", 0, 0, 10, 10);
        // Asking before the far island exists means its arrival has to change an answer already
        // given.
        Assert.False(f.Nav.IsWalkable(new Vector3(30, 0, 0)));

        var far = f.Ground("far island", 30, 0, 6, 6);
        Assert.True(f.Nav.IsWalkable(new Vector3(30, 0, 0)));

        f.World.DestroyImmediate(far.Owner);
        Assert.False(f.Nav.IsWalkable(new Vector3(30, 0, 0)));
    }
}
