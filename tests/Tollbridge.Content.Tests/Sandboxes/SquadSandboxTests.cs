/*
 * Lets the squad sandbox's tour play itself and checks its milestones: hiring, crossing the
 * bridge, taking two camps, emptying the vault and starting over after a death. The constructor
 * loads the tour, ticks once and keeps the player, its hire controller and its data for the tests.
 * The tests do not steer; they call Run with a condition and a time limit, and each wait starts
 * where the one before ended. One further test reloads the scene ten times and compares the
 * listener counts of the spawners' class-wide events.
 */
using System;
using System.Numerics;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Economy;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class SquadSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(3);
    public SquadSandboxTests()
    {
        _world.Scenes.Add("Sandbox:squad-tour", SquadSandbox.BuildTour);
        _world.Scenes.LoadSceneImmediate(0);
        _world.Tick(Frame);
        Player = _world.FindObjectOfType<Player>()!;
        Squad = Player.GetComponent<CompanionHireController>()!;
        Data = Player.PlayerData!;
    }

    private Player Player { get; }

    private CompanionHireController Squad { get; }

    private PlayerData Data { get; }

    [Fact]
    public void The_tour_hires_three_crosses_the_narrow_bridge_takes_both_camps_and_the_vault_opens()
    {
        // Hiring comes first because the later checks go through the companions hired here; with
        // an empty squad their loops would check nothing.
        Assert.True(Run(() => Squad.Companions.Count == SquadSandbox.SquadSize, 40f), $"squad {Squad.Companions.Count}, money {Data.MoneyCount}");
        var group = _world.FindObjectOfType<EnemySpawnersController>()!;
        var camps = group.AttachedSpawners!;
        var vault = _world.FindObjectOfType<Vault>()!;
        Assert.Equal(2, camps.Count);
        Assert.True(Run(() => camps[0].IsInAggro, 40f), $"the player should have walked up to the first camp, is at {Player.Transform.Position}");
        var nav = _world.Navigation;
        for (var i = 0; i < Squad.Companions.Count; i++)
        {
            var c = Squad.Companions[i].Transform.Position;
            // The bridge's length is the Y of its size and lies along world Z, so centre minus
            // half of it is the near end. Each companion must be past that line by the time the
            // first camp notices the player.
            Assert.True(c.Z > SquadSandbox.BridgeCentre.Z - (SquadSandbox.BridgeSize.Y * 0.5f), $"companion {i} should be on its way across, is at {c}");
        }

        Assert.True(Run(() => camps[0].IsCaptured, 40f), $"the squad should have taken the first camp, squad {Squad.Companions.Count}, raiders {camps[0].Enemies.Count}");
        // One camp of two is taken here, so an open vault would mean it had not waited for the
        // whole group.
        Assert.False(vault.IsOpen);
        Assert.True(Run(() => camps[1].IsCaptured, 60f), $"the squad should have taken the second camp, squad {Squad.Companions.Count}, raiders {camps[1].Enemies.Count}");
        Assert.True(vault.IsOpen);
        Assert.True(group.AllCaptured);

        // Nobody is left on the bridge or off the ground once the fighting is over.
        _ = Run(() => false, 3f);
        for (var i = 0; i < Squad.Companions.Count; i++)
        {
            var c = Squad.Companions[i].Transform.Position;
            Assert.Equal(NavArea.Island, nav.AreaAt(c));
        }
    }

    [Fact]
    public void The_tour_picks_up_every_pack_the_opened_vault_spills()
    {
        var vault = _world.FindObjectOfType<Vault>()!;
        Assert.True(Run(() => vault.IsOpen, 120f), "the tour should open the vault");
        // The limit starts when the vault opens, so these twenty seconds cover just the picking
        // up.
        Assert.True(Run(() => vault.MoneyTaken >= SquadSandbox.VaultMoney, 20f), $"the pilot should pick up the vault's money, took {vault.MoneyTaken}");
    }

    [Fact]
    public void After_a_death_in_the_fight_the_tour_crosses_the_bridge_again()
    {
        var group = _world.FindObjectOfType<EnemySpawnersController>()!;
        Assert.True(Run(() => group.AttachedSpawners![0].IsInAggro, 60f));
        // The player has to be past its invincible time after the last hit, or the damage below
        // could be ignored.
        Assert.True(Run(() => _world.Time.TimeNow > Player.LastTimeHit + Player.InvincibleTime, 2f));
        Player.Damage(1f);
        Assert.True(Run(() => !Player.IsDead, 5f));
        // The hit was dealt up by the camp, so a position south of zero shows that the player died
        // and was put back, not that it survived.
        Assert.True(Player.Transform.Position.Z < 0f, "the player should be back home");

        // Yard centre minus yard radius is the yard's near edge, on the far side of the bridge
        // from home.
        Assert.True(Run(() => Player.Transform.Position.Z > SquadSandbox.YardCentre.Z - SquadSandbox.YardRadius, 40f), $"the pilot should cross the bridge again, the player is at {Player.Transform.Position}");
    }

    [Fact]
    public void Ten_loads_of_the_fight_leave_no_listener_on_the_spawners_class_wide_events()
    {
        // Tear the tour's scene down first, so only what the reloads add is counted.
        _world.Scenes.Add("Empty", _ => { });
        // Index 1 is the empty scene just added; index 0 is still the tour.
        _world.Scenes.LoadSceneImmediate(1);
        _world.Tick(Frame);
        // The counts belong to the class and not to this world, so the test compares with a
        // starting value instead of zero.
        var detected = EnemySpawner.PlayerDetectedListenerCount;
        var lost = EnemySpawner.PlayerLostListenerCount;

        // The loads play for 4, 7, 10 and so on up to 31 seconds, so the scene is torn down at
        // different stages of the tour.
        for (var load = 0; load < 10; load++)
        {
            _world.Scenes.LoadSceneImmediate(0);
            // Long enough to hire the squad and walk up to the first camp on some of the loads.
            Run(() => false, 4f + (3f * load));
            Assert.True(EnemySpawner.PlayerDetectedListenerCount > detected, "the player and its squad listen while the level runs");
        }

        // The last load is cleared away by the empty scene and a frame is played before the counts
        // are compared.
        _world.Scenes.LoadSceneImmediate(1);
        _world.Tick(Frame);

        Assert.Equal(detected, EnemySpawner.PlayerDetectedListenerCount);
        Assert.Equal(lost, EnemySpawner.PlayerLostListenerCount);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Turns the seconds into a number of frames and tests the condition before each one and again
    /// after the last, so success on the final tick still counts.
    /// </summary>
    private bool Run(Func<bool> until, float seconds)
    {
        var frames = (int)(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }

            _world.Tick(Frame);
        }

        return until();
    }
}
