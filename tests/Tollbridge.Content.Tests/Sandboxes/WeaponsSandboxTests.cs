/*
 * Runs the weapons sandbox for three seconds and checks that each weapon kind is carried by a
 * fighter and each dummy loses health. The test samples the world after every tick, because
 * bullets in flight and low health could be gone by the end, and judges the collected figures once
 * the loop is over.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Content.Sandboxes;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Content.Tests.Sandboxes;

public sealed class WeaponsSandboxTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(5);

    public WeaponsSandboxTests()
    {
        _world.Scenes.Add("Sandbox:weapons", WeaponsSandbox.Build);
        _world.Scenes.LoadSceneImmediate(0);
    }

    [Fact]
    public void Every_lane_arms_its_fighter_from_its_factory_and_every_dummy_is_hit()
    {
        var lowest = new Dictionary<AbstractEntity, float>();
        var shots = 0;
        for (var i = 0; i < 180; i++)
        {
            _world.Tick(Frame);
            foreach (var entity in _world.FindObjectsOfType<AbstractEntity>())
            {
                // An entity without a weapon controller is a dummy; the armed fighters are left
                // out.
                if (entity.WeaponController is null)
                {
                    // A dummy seen for the first time is compared with the largest float, so its
                    // current health is stored.
                    lowest[entity] = Math.Min(entity.CurrentHealth, lowest.TryGetValue(entity, out var low) ? low : float.MaxValue);
                }
            }

            foreach (var factory in _world.FindObjectsOfType<WeaponFactory>())
            {
                // Keeps the highest number of bullets that one factory had active in one frame;
                // factories are not added together.
                shots = Math.Max(shots, factory.BulletPool?.GetActiveCount() ?? 0);
            }
        }

        var kinds = new List<WeaponType>();
        foreach (var holder in _world.FindObjectsOfType<AbstractWeaponController>())
        {
            kinds.Add(holder.CurrentWeapon.WeaponType);
        }

        // Compared as a sequence, so the holders must be found in the order of the kind list.
        Assert.Equal(WeaponKinds.All, kinds);
        Assert.True(shots >= 5, "the shotgun's fan should have been in the air");
        Assert.Equal(WeaponKinds.All.Count, lowest.Count);
        foreach (var (dummy, health) in lowest)
        {
            Assert.True(health < WeaponsSandbox.DummyHealth, $"the dummy at {dummy.Transform.Position} was never hit");
        }
    }

    public void Dispose() => _world.Dispose();
}
