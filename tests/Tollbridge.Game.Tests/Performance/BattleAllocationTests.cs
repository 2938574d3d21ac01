using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Game.Tests.Performance;

public sealed class BattleAllocationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_warm_battle_allocates_nothing_while_squads_fight_hire_and_camps_fall_and_rise()
    {
        using var world = new World(11);
        world.Scenes.Add("Sandbox:battle", SandboxCatalog.Get("battle", 60));
        world.Scenes.LoadSceneImmediate(0);
        var tally = world.FindObjectOfType<BattleTally>()!;
        // Warm: the pools and the lists have grown to what this battle needs.
        for (var i = 0; i < 3600; i++)
        {
            world.Tick(Frame);
        }

        var shots = tally.ShotsFired;
        var allocated = Allocations.Quietest(6, () =>
        {
            for (var i = 0; i < 300; i++)
            {
                world.Tick(Frame);
            }
        });

        Assert.True(tally.ShotsFired > shots, "the squads stopped fighting while measured");
        Assert.Equal(0, allocated);
    }
}
