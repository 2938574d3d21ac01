/*
 * Lets the bot play levels that sell several kinds of weapon and checks what its companions were
 * handed on the way, not just what they hold at the end. Play sets up a world, ticks it until a
 * win or the last frame, and calls Watch after each tick to note changes of weapon kind. The tests
 * then read two results: the list of changes as text, and the kinds held when play stopped. Watch
 * ranks weapons by the order of the WeaponType values, on which the whole check of climbing rests.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Tollbridge.Autoplay;
using Tollbridge.Cli;
using Tollbridge.Content.Assets;
using Tollbridge.Content.Levels;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Content.Scenes;
using Tollbridge.Engine;
using Tollbridge.Engine.Scenes;
using Tollbridge.Engine.Services;
using Tollbridge.Engine.Storage;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Level;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

/// <summary>
/// The bot pays a weapon zone only for what it adds, and saves for the best kind on sale: no companion is
/// ever handed a weaker weapon (a zone arms whoever lacks its kind, whatever they hold), nobody climbs
/// the ladder a rung at a time, and the squad ends with the best.
/// </summary>
public sealed class BotWeaponChoiceTests
{
    /// <summary>Two hands to hire, a crowbar rack and a gun rack; the purse fills from the stall a pack at a time.</summary>
    private const string TwoRacks = """
        {
          "format": 1,
          "name": "Two Racks",
          "player": { "at": [0, -6], "paying": "playerPurchase" },
          "islands": [ { "id": "home", "shape": "circle", "center": [0, 0], "radius": 14 } ],
          "payZones": [
            { "id": "stall-zone", "kind": "store", "at": [-5, -4], "price": 0 },
            { "id": "crowbar-rack", "kind": "weapon", "at": [-4, 7], "factory": "crowbars" },
            { "id": "gun-rack", "kind": "weapon", "at": [4, 7], "factory": "guns" }
          ],
          "stores": [ { "id": "stall", "at": [-8, -1], "yaw": 90, "zone": "stall-zone", "boosts": { "companions": 2 } } ],
          "weaponFactories": [
            { "id": "crowbars", "kind": "crowbar", "price": 100 },
            { "id": "guns", "kind": "gun", "price": 200 }
          ],
          "companionSpawners": [ { "id": "crew", "at": [7, -2], "places": 2, "interval": 1, "spawnAtStart": true } ],
          "goals": { "controller": "goals", "enemySpawnersToCaptureCount": 0, "companionsToHireCount": 2, "companionsToArmCount": 2 }
        }
        """;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Among_every_kind_on_sale_the_squad_only_climbs_and_ends_with_the_best(int seed)
    {
        // The arming goal of this level is out of reach, so the bot plays all 9000 frames and
        // there is no win to look at.
        var changes = Play(BotLevels.EndlessArmory(), seed, 150 * 60, out _, out var squad);

        // Each note starts with "up" or "down". On failure the message lists them all, with
        // companion and time.
        Assert.False(changes.Exists(c => c.StartsWith("down", StringComparison.Ordinal)), string.Join("\n", changes));
        Assert.Equal(ArmorySandbox.SquadSize, squad.Count);
        Assert.All(squad, kind => Assert.Equal(WeaponType.Rifle, kind));
        // Saved for the best: each hand takes the free shotgun at most, then the rifle.
        Assert.InRange(changes.Count, ArmorySandbox.SquadSize, ArmorySandbox.SquadSize * 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_a_crowbar_in_reach_of_the_purse_the_bot_saves_for_guns(int seed)
    {
        var level = LevelLoader.Load(TwoRacks, "levels/01-two-racks.json");

        var changes = Play(new SceneDefinition(LevelCatalog.SceneName(level), LevelSceneBuilder.For(level)), seed, 240 * 60, out var won, out var squad);

        Assert.True(won, string.Join("\n", changes));
        // This level ends with the win, so these are the weapons that met the goal, one entry for
        // each of the two hired.
        Assert.Equal([WeaponType.Gun, WeaponType.Gun], squad);
        // A note names both the old and the new kind, so a crowbar that was held for a while and
        // then replaced is found as well.
        Assert.DoesNotContain(changes, c => c.Contains(nameof(WeaponType.Melee), StringComparison.Ordinal));
    }

    /// <summary>Plays <paramref name="level"/> with the bot, noting every change of any companion's weapon kind.</summary>
    private static List<string> Play(SceneDefinition level, int seed, int frames, out bool won, out List<WeaponType> squad)
    {
        var dir = Directory.CreateTempSubdirectory("tollbridge-botweapons-");
        // Static state that outlives a world: cleared here so that no earlier save is picked up,
        // and in the finally block so that none is passed on.
        BriskJSONSerializer.Path = null;
        AbstractSaveProgressHandler.ForgetSaveData();
        var world = new World(seed);
        var changes = new List<string>();
        try
        {
            var folder = new DataFolder(dir.FullName);
            LocalServices.Install(world, folder);
            BriskJSONSerializer.UseFolder(folder);
            SceneList.Register(world, [level], 1);
            var channels = RunAssets.Channels(world);
            var wins = 0;
            // Play stops at the first win, because the loop below tests this count before each
            // frame.
            void OnWon() => wins++;
            channels.PlayerWon.EventRaised.AddListener(OnWon);
            using var bot = new AutoplayBot(world, channels, seed);
            world.Input.Source = bot;
            world.Scenes.LoadSceneImmediate(0);
            // The last kind noted for each companion, kept across frames so that Watch can
            // compare.
            var held = new Dictionary<Companion, WeaponType>();
            for (var i = 0; i < frames && wins == 0; i++)
            {
                world.Tick(GameRunner.HeadlessFrameDelta);
                // Looks once after each tick, so a weapon given and replaced within one tick shows
                // as a single change.
                Watch(world, held, changes);
            }

            channels.PlayerWon.EventRaised.RemoveListener(OnWon);
            won = wins > 0;
            squad = new List<WeaponType>();
            // Read while the world still stands, as the finally block tears it down. With no hire
            // controller in the scene the squad comes out empty.
            foreach (var c in world.FindObjectOfType<CompanionHireController>()?.Companions ?? [])
            {
                squad.Add(c.WeaponController!.CurrentWeapon.WeaponType);
            }

            return changes;
        }
        finally
        {
            world.Quit();
            world.Services.Shutdown();
            world.Dispose();
            BriskJSONSerializer.Path = null;
            AbstractSaveProgressHandler.ForgetSaveData();
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Compares each living companion's weapon kind with the last one noted in held, and adds a
    /// line to changes when it differs. Both collections belong to the caller and are changed in
    /// place.
    /// </summary>
    private static void Watch(World world, Dictionary<Companion, WeaponType> held, List<string> changes)
    {
        var squad = world.FindObjectOfType<CompanionHireController>();
        if (squad is null)
        {
            return;
        }

        foreach (var c in squad.Companions)
        {
            // The companion is passed over for this frame, but what was noted for it stays in held
            // and is compared if it can be read again.
            if (!c.IsAlive() || !c.WeaponController.IsAlive())
            {
                continue;
            }

            var now = c.WeaponController!.CurrentWeapon.WeaponType;
            // A companion not yet noted counts as unarmed, so one hired with empty hands adds
            // nothing, while a first gun is noted as up from Unarmed to Gun.
            var before = held.TryGetValue(c, out var was) ? was : WeaponType.Unarmed;
            if (now != before)
            {
                // The comparison uses the enum's numeric order, so WeaponType has to run from
                // weakest to strongest; a kind put in the wrong place would turn an "up" into a
                // "down".
                changes.Add($"{(now < before ? "down" : "up")} {c.InstanceId}: {before} to {now} at {world.Time.TimeNow:0.0} s");
                held[c] = now;
            }
        }
    }
}
