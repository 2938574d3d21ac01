/*
 * Checks what a good level turns into once loaded, where the neighbouring tests look at refusals.
 * The large level exercises every kind of piece and the merging of tuning and prices, while Tiny
 * gives bridge ends that can be worked out by hand. The expected values are copied from
 * every-kind.json and the shipped tuning file, so editing either means updating them here.
 */
using System.Linq;
using System.Numerics;
using Tollbridge.Content.Levels;
using Xunit;

namespace Tollbridge.Content.Tests.Levels;

public sealed class LevelLoaderTests
{
    [Fact]
    public void A_level_of_every_kind_loads_into_its_definition()
    {
        var level = LevelLoader.Load(LevelFixtures.EveryKind, "levels/01-every-kind.json", LevelFixtures.ShippedTuning);

        // The number is taken from the file name passed in, not from the JSON.
        Assert.Equal(1, level.Number);
        Assert.Equal("Every Kind", level.Name);
        Assert.Equal(PayingComponentKind.PlayerPurchase, level.Player.Paying);
        Assert.Equal(new[] { "home", "market", "fort", "east" }, level.Islands.Select(i => i.Id));
        Assert.Equal(GroundShape.Box, level.Islands[1].Shape);

        // Every kind of pay zone, each with what its kind needs.
        Assert.Equal(9, level.PayZones.Select(z => z.Kind).Distinct().Count());
        // Single throws unless exactly one zone matches, so it also checks that the file has one
        // zone of this kind.
        var hire = level.PayZones.Single(z => z.Kind == PayZoneKind.CompanionHire);
        Assert.Equal(("camp", 2, 300), (hire.Spawner, hire.CompanionBoost, hire.Price));
        Assert.Equal(new[] { "east-node" }, level.PayZones.Single(z => z.Kind == PayZoneKind.Linked).Nodes);
        // A heal zone is free.
        Assert.Equal(0, level.PayZones.Single(z => z.Kind == PayZoneKind.Heal).Price);

        var store = Assert.Single(level.Stores);
        // Compared as a tuple, so a failure shows all the store's settings together.
        Assert.Equal((3, 2, 1.5f, 1, 4, 500), (store.Columns, store.Rows, store.TimeBetweenSpawn, store.CompanionBoost, store.ResourcePlaceBoost, store.MoneyBoost));
        Assert.Equal("fort-vault", Assert.Single(level.SpawnerGroups).Vault);
        var reward = level.EnemySpawners.Single(s => s.Id == "fort-south").Reward!;
        Assert.Equal((3, WeaponFactoryKind.Gun, "fort-armory"), (reward.FreeWeapons, reward.WeaponType, reward.FreeWeaponZone));
        Assert.Equal(TutorialKind.Queued, level.Tutorial!.Kind);
        Assert.Equal((3, 1, 1, 1500, 3, 1, false), (level.Goals!.EnemySpawnersToCaptureCount, level.Goals.VaultsToOpenCount, level.Goals.StoresToOpenCount, level.Goals.MoneyToSpendAmount, level.Goals.CompanionsToHireCount, level.Goals.CompanionsToArmCount, level.Goals.MustNotDie));
    }

    [Fact]
    public void Tuning_comes_from_the_shared_file_with_the_level_s_overrides()
    {
        // Read once, so that the level and the assertions use the same shared values.
        var shared = LevelFixtures.ShippedTuning;
        var level = LevelLoader.Load(LevelFixtures.EveryKind, "01-every-kind.json", shared);

        // The first two assertions fix the starting point: enemy health is 6 in the shared file
        // and 4 in the level, which proves the override. BaseMaxMoneyCount isn't overridden, so it
        // must come through unchanged.
        Assert.Equal(14f, shared.CompanionMaxBaseHealth);
        Assert.Equal(6f, shared.EnemyBaseHealth);
        Assert.Equal(4f, level.Tuning.EnemyBaseHealth);
        Assert.Equal(shared.BaseMaxMoneyCount, level.Tuning.BaseMaxMoneyCount);

        // A factory without a price sells at the tuned price of its kind.
        Assert.Equal(shared.CrowbarPrice, level.WeaponFactories.Single(f => f.Id == "crowbars").Price);
        // This factory states its own price, which wins over the tuned one.
        Assert.Equal(250, level.WeaponFactories.Single(f => f.Id == "guns").Price);
    }

    [Fact]
    public void A_bridge_runs_from_rim_to_rim_a_little_into_each_island()
    {
        var level = LevelLoader.Load(LevelFixtures.Tiny, LevelFixtures.TinyName);
        var bridge = Assert.Single(level.Bridges);

        // Island 'a' ends at x = 10 and island 'b' begins at 30 - 8 = 22. The bridge reaches 1.5
        // into each, from 8.5 to 23.5, which leaves no gap at the curved rims.
        Assert.Equal(new Vector2(8.5f, 0f), bridge.Start);
        Assert.Equal(new Vector2(23.5f, 0f), bridge.End);
        // Both points are halfway along, so only the width decides: 0.9 from the centre line is on
        // the bridge and 2.5 is off it.
        Assert.True(bridge.Contains(new Vector2(15f, 0.9f), 0f));
        Assert.False(bridge.Contains(new Vector2(15f, 2.5f), 0f));
    }

    /// <summary>
    /// Any folder is ignored and the prefix needs two digits, so "7-short.json" counts as
    /// unnumbered. Zero means no number, not an error; refusing such a file is left to
    /// LevelCatalog.
    /// </summary>
    [Theory]
    [InlineData("01-every-kind.json", 1)]
    [InlineData("levels/12-harbour.json", 12)]
    [InlineData("my-sketch.json", 0)]
    [InlineData("7-short.json", 0)]
    public void The_level_number_comes_from_the_file_name(string name, int number) => Assert.Equal(number, LevelLoader.NumberFromFileName(name));
}
