using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Navigation;
using Xunit;

namespace Tollbridge.Engine.Tests.Navigation;

/// <summary>Agents walking into each other face to face, the meeting that pushing apart alone never settles.</summary>
public sealed class HeadOnTests
{
    [Theory]
    // where they meet, how many walk each way, and how far apart across the way the two columns start
    [InlineData("open ground", 1, 0f)]
    [InlineData("open ground", 4, 0f)]
    [InlineData("bridge", 1, 0f)]
    [InlineData("bridge", 1, 0.2f)]
    [InlineData("bridge", 4, 0f)]
    public void Agents_meeting_head_on_get_past_each_other_and_arrive(string where, int perSide, float sideOffset)
    {
        using var f = where == "bridge" ? NavFixture.TwoIslands(true, out _) : Open();
        var southZ = where == "bridge" ? -1f : -8f;
        var northZ = where == "bridge" ? 21f : 8f;
        var agents = new List<(NavAgent Agent, Vector3 Goal)>();
        for (var i = 0; i < perSide; i++)
        {
            // Each column walks in single file, one body length apart, to spots one body length apart.
            var northbound = f.Agent(sideOffset, southZ - (i * 1.2f), radius: 0.4f);
            var southbound = f.Agent(-sideOffset, northZ + (i * 1.2f), radius: 0.4f);
            var north = new Vector3(0f, 0f, northZ + (i * 1.2f));
            var south = new Vector3(0f, 0f, southZ - (i * 1.2f));
            northbound.SetDestination(north);
            southbound.SetDestination(south);
            agents.Add((northbound, north));
            agents.Add((southbound, south));
        }

        var arrived = f.RunUntil(
            () =>
            {
                foreach (var (agent, goal) in agents)
                {
                    if (NavFixture.Flat(agent.Position, goal) > 0.5f)
                    {
                        return false;
                    }
                }

                return true;
            },
            60 * 40,
            () =>
            {
                foreach (var (agent, _) in agents)
                {
                    Assert.True(f.Nav.IsWalkable(agent.Position), $"off the ground at {agent.Position}");
                }
            });

        var report = string.Join(", ", agents.ConvertAll(a => a.Agent.Position + " for " + a.Goal));
        Assert.True(arrived, report);
    }

    private static NavFixture Open()
    {
        var f = new NavFixture();
        f.Ground("field", 0, 0, 30, 30);
        return f;
    }
}
