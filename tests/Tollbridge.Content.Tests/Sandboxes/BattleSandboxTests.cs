/*
 * Checks how the battle sandbox divides its characters among islands and that the fight keeps
 * going over minutes of simulated time. Load builds the scene for a given head count and returns
 * its BattleTally, whose running counters are read again after each Run and compared with earlier
 * readings. The world seed is fixed at 7.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class BattleSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(7);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Islands are the head count over a hundred, rounded up, and the two sides add up to the head
    /// count: 250 gives 3 islands and 124 + 126 places.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 50, 50)]
    [InlineData(250, 3, 124, 126)]
    [InlineData(401, 5, 200, 201)]
    public void Each_hundred_characters_gets_an_island_of_its_own_half_squad_half_raiders(int characters, int islands, int squad, int raiders)
    {
        var tally = Load(characters);

        Assert.Equal(islands, tally.Islands);
        Assert.Equal(islands, _world.FindObjectsOfType<Player>().Count);
        // Counts places rather than living characters, so the sums do not depend on how many have
        // been hired or spawned one frame after the load.
        var capacity = 0;
        foreach (var leader in _world.FindObjectsOfType<Player>())
        {
            capacity += leader.PlayerData!.MaxCompanionCount;
        }

        var places = 0;
        foreach (var camp in _world.FindObjectsOfType<EnemySpawner>())
        {
            places += camp.SpawnCount;
        }

        Assert.Equal(squad, capacity);
        Assert.Equal(raiders, places);
    }

    [Fact]
    public void The_fight_goes_on_the_whole_run_and_every_squad_fights_only_on_its_own_island()
    {
        var tally = Load(200);
        Run(30f);
        // Readings at 30 seconds; captures and hires must have grown past them when the test ends
        // at 150.
        var shots = tally.ShotsFired;
        var captures = tally.Captures;
        var hires = tally.Hires;
        Assert.True(shots > 0 && captures > 0, $"after half a minute: {shots} shots, {captures} camps taken");

        // Half a minute at a time, for two minutes: shots in every stretch, camps falling and rising, squads refilled.
        for (var stretch = 0; stretch < 4; stretch++)
        {
            // Renewed for each stretch, so a fight that stalls halfway fails in the stretch where
            // it stopped.
            var before = tally.ShotsFired;
            Run(30f);
            Assert.True(tally.ShotsFired > before, $"no shot fired in stretch {stretch}");
            Assert.True(tally.LivingRaiders > 0, $"no raider left in stretch {stretch}");
        }

        Assert.True(tally.Captures > captures, "no camp taken after the first half minute");
        Assert.True(tally.Hires > hires, "no squad refilled after the first half minute");
        Assert.True(tally.LivingCompanions > 0);

        var leaders = _world.FindObjectsOfType<Player>();
        foreach (var companion in _world.FindObjectsOfType<Companion>())
        {
            var own = companion.PlayerData;
            // A companion with no target setter or no candidates has nothing to check and passes.
            foreach (var enemy in companion.TargetSetter?.Candidates ?? Array.Empty<Enemy>())
            {
                Assert.True(enemy.Spawner!.IsWatching(own), "a companion holds a raider of another island as a candidate");
            }
        }

        foreach (var leader in leaders)
        {
            foreach (var camp in leader.EnemySpawners ?? new List<EnemySpawner>())
            {
                // Camps and leaders are tied by sharing one PlayerData object, so identity is
                // compared, not equal contents.
                Assert.Same(leader.PlayerData, camp.PlayerData);
            }
        }
    }

    private BattleTally Load(int characters)
    {
        _world.Scenes.Add("Sandbox:battle", SandboxCatalog.Get("battle", characters));
        _world.Scenes.LoadSceneImmediate(0);
        _world.Tick(Frame);
        return _world.FindObjectOfType<BattleTally>()!;
    }

    /// <summary>
    /// Counts time by adding up frames, so 30 seconds is about 1800 ticks.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            _world.Tick(Frame);
        }
    }
}
