/*
 * Builds the crowd scene twice from one seed, runs both worlds alike and compares the agents'
 * final positions one by one.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class CrowdSandboxTests
{
    /// <summary>The stress scene is what the benchmarks measure: two runs with one seed must be the same run, frame for frame.</summary>
    [Fact]
    public void The_crowd_walks_the_same_way_on_every_run_of_one_seed()
    {
        var first = Walk(7);
        var second = Walk(7);

        Assert.Equal(first.Count, second.Count);
        // Two empty lists would be equal too, so the crowd must really be there.
        Assert.True(first.Count >= 300);
        for (var i = 0; i < first.Count; i++)
        {
            // Exact equality with no tolerance, matched by list position, so a change in the order
            // agents are found fails as well as a change in their walk.
            Assert.Equal(first[i], second[i]);
        }
    }

    /// <summary>
    /// Each walk has a world of its own, disposed on return; positions are plain values and outlive
    /// it, which the agents themselves might not.
    /// </summary>
    private static List<Vector3> Walk(int seed)
    {
        using var world = new World(seed);
        world.Scenes.Add("crowd", scene => RenderSandbox.Build(scene, 300));
        world.Scenes.LoadSceneImmediate(0);
        world.Run(240);
        var agents = new List<NavAgent>();
        world.FindObjectsOfType(agents);
        var positions = new List<Vector3>(agents.Count);
        foreach (var agent in agents)
        {
            positions.Add(agent.Transform.Position);
        }

        return positions;
    }
}
