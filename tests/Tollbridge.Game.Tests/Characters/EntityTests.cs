/*
 * Checks what characters share through their base behaviour, using TestNpc as a minimal one:
 * taking damage, accepting tuning data, finding components on their own object and cleaning up
 * when disabled. Where components matter, they are added to a SceneObject before it is spawned, so
 * that they are present when the npc starts up.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Navigation;
using Tollbridge.Game.Core;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class EntityTests
{
    /// <summary>
    /// Health stops at zero, so 5 minus 8 gives 0, and a hit at zero is still reported. Negative
    /// damage adds health: 5 minus -2 gives 7, above the starting value.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(5f, 8f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(5f, -2f, 7f)]
    public void A_hit_lowers_health_to_exactly_zero_at_most_and_always_reports_it(float health, float damage, float after)
    {
        using var test = new TestWorld();
        var npc = test.Add<TestNpc>("Npc");
        npc.SetHealth(health);

        npc.Damage(damage);

        Assert.Equal(after, npc.CurrentHealth);
        Assert.Equal(new[] { after }, npc.HealthEvents);
        // Even at zero health the hit itself does not mark the npc dead; that is left to other
        // code.
        Assert.False(npc.IsDead);
    }

    [Fact]
    public void Init_with_null_keeps_the_tuning_set_before()
    {
        using var test = new TestWorld();
        var data = new EnemyData { BaseHealth = 30f };
        var npc = test.Add("Npc", new TestNpc { EntityData = data });

        npc.Init(null);
        Assert.Same(data, npc.EntityData);

        var other = new EnemyData();
        npc.Init(other);
        Assert.Same(other, npc.EntityData);
    }

    [Fact]
    public void An_npc_takes_its_own_agent_obstacle_and_holder_and_switches_the_agent_off()
    {
        using var test = new TestWorld();
        var obj = new SceneObject("Npc");
        var agent = obj.AddComponent(new NavAgent());
        var obstacle = obj.AddComponent(new NavObstacle());
        var holder = obj.AddComponent(new DefaultWeaponController());
        var npc = obj.AddComponent(new TestNpc());
        test.World.Spawn(obj);

        Assert.Same(agent, npc.Agent);
        Assert.Same(obstacle, npc.Obstacle);
        Assert.Same(holder, npc.WeaponController);
        // The npc switches its agent off during start-up, so whatever needs to walk must enable it
        // first.
        Assert.False(agent.Enabled);
    }

    [Fact]
    public void Disabling_an_entity_drops_its_weapon_and_clears_its_set_up()
    {
        using var test = new TestWorld();
        var obj = new SceneObject("Npc");
        var holder = obj.AddComponent(new DefaultWeaponController());
        var npc = obj.AddComponent(new TestNpc());
        test.World.Spawn(obj);
        var sword = test.Add("Sword", new MeleeWeapon { WeaponName = "Sword" });
        holder.SetWeapon(sword);
        // The flag has to be set beforehand, or the check that disabling clears it would prove
        // nothing.
        npc.MarkInitialised();

        npc.Enabled = false;

        Assert.False(npc.IsInit);
        Assert.False(sword.Owner.ActiveSelf);
        // Losing a weapon leaves the holder with bare hands rather than null, so CurrentWeapon
        // stays usable.
        Assert.IsType<UnarmedWeapon>(holder.CurrentWeapon);
    }

    [Fact]
    public void An_entity_without_a_machine_or_holder_runs_its_frames_quietly()
    {
        using var test = new TestWorld();
        var npc = test.Add<TestNpc>("Npc");
        test.Step(3);
        // Disabling is part of the case because the clean-up also touches the holder, which is
        // null here.
        npc.Enabled = false;
        Assert.Null(npc.StateMachine);
        Assert.Null(npc.WeaponController);
    }
}
