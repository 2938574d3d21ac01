/*
 * Checks the chain from an animation state to the drawn figure. States of the character graph
 * carry a tag, PoseTag and CharacterPass read a pose and weapon kind from it, and
 * CharacterPoser.Evaluate turns pose, time and weapon into limb angles. The tests sample Evaluate
 * at chosen times and compare angles, so they need no window. The strike test also ties the timing
 * of CharacterAnimation.StrikeWindows to those angles, so a change to either can break it.
 */
using System.Collections.Generic;
using System.Linq;
using Tollbridge.Content.Prefabs;
using Tollbridge.Frontend;
using Tollbridge.Frontend.Passes;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class PoseTests
{
    /// <summary>Every state of the shared character graph carries a pose tag, and attacks name the weapon kind they show.</summary>
    [Fact]
    public void Every_state_of_the_character_graph_is_tagged_with_its_pose()
    {
        var graph = new CharacterAssets().AnimatorGraph;
        var attacks = new List<WeaponType>();
        foreach (var layer in graph.Layers)
        {
            foreach (var state in layer.States)
            {
                Assert.True(PoseTag.TryRead(state.Tag, out var tag), $"state {state.Name} of layer {layer.Name} has no pose");
                if (tag.Pose == AnimationPose.Attack)
                {
                    Assert.True(tag.HasWeapon, $"attack state {state.Name} names no weapon kind");
                    attacks.Add(tag.Weapon);
                }
            }
        }

        foreach (var kind in WeaponKinds.All)
        {
            // Counts attack states over all layers together: with two layers, each kind needs
            // exactly two, and a missing or extra one changes the total.
            Assert.Equal(graph.Layers.Count, attacks.FindAll(k => k == kind).Count);
        }

        // A tag of 0 has to read as Idle.
        Assert.Equal(AnimationPose.Idle, CharacterPass.PoseOf(0));
        Assert.Equal(AnimationPose.Death, CharacterPass.PoseOf(graph.BaseLayer.States.First(s => s.Name == CharacterAnimation.DeathState).Tag));
    }

    [Theory]
    [InlineData(WeaponType.Gun, WeaponType.Melee, WeaponType.Gun)]
    [InlineData(null, WeaponType.Rifle, WeaponType.Rifle)]
    public void An_attack_state_shows_its_own_kind_and_other_states_the_one_held(WeaponType? stateKind, WeaponType held, WeaponType shown)
    {
        // A null kind stands for a state that is no attack: its tag names no weapon, so the held
        // one must come through.
        var tag = stateKind is { } kind ? PoseTag.Of(AnimationPose.Attack, kind) : PoseTag.Of(AnimationPose.Idle);
        Assert.Equal(shown, CharacterPass.WeaponOf(tag.Value, held));
    }

    /// <summary>Each strike window of the attack clips opens where the drawn figure strikes: a melee hit lands when the swing does.</summary>
    [Theory]
    [InlineData(WeaponType.Unarmed)]
    [InlineData(WeaponType.Melee)]
    [InlineData(WeaponType.Gun)]
    [InlineData(WeaponType.Shotgun)]
    [InlineData(WeaponType.Rifle)]
    public void The_strike_windows_open_where_the_figure_strikes(WeaponType weapon)
    {
        var windows = CharacterAnimation.StrikeWindows(weapon).ToArray();
        // The array holds two values per window with the opening time first, hence the step of
        // two.
        for (var w = 0; w < windows.Length; w += 2)
        {
            var open = windows[w];
            var at = CharacterPoser.Evaluate(AnimationPose.Attack, open, 0f, weapon, 0f);
            var later = CharacterPoser.Evaluate(AnimationPose.Attack, open + 0.04f, 0f, weapon, 0f);
            if (WeaponKinds.IsRanged(weapon))
            {
                // The recoil kicks the moment the shot leaves.
                var before = CharacterPoser.Evaluate(AnimationPose.Attack, open - 0.02f, 0f, weapon, 0f);
                // Compares the arm on both sides of the opening, from 0.02 before to 0.04 after;
                // it must have risen by more than 4 degrees in between.
                Assert.True(later.RightArm > before.RightArm + 4f, $"no recoil at {open}");
            }
            else
            {
                // The arm reaches forward at the target, on its way through the strike.
                Assert.InRange(at.RightArm, 45f, 130f);
                // The direction depends on the weapon: for Melee the arm's angle must be falling
                // as the window opens, for the other kinds in this branch it must be rising. Being
                // in reach is not enough, since an arm on its way back could pass through the same
                // range.
                Assert.True(weapon == WeaponType.Melee ? later.RightArm < at.RightArm : later.RightArm > at.RightArm, $"the swing is not going through at {open}");
            }
        }
    }

    [Fact]
    public void A_hit_rocks_the_figure_back_and_it_recovers()
    {
        var calm = CharacterPoser.Evaluate(AnimationPose.Idle, 0f, 0f, WeaponType.Gun, 0f);
        var hit = CharacterPoser.Evaluate(AnimationPose.Idle, 0f, 0f, WeaponType.Gun, 0f, flinch: 1f);
        var after = CharacterPoser.Evaluate(AnimationPose.Idle, 0f, 0f, WeaponType.Gun, 0f, flinch: 0f);
        // Leaning back lowers Lean, so the hit must bring it more than 10 below the calm figure.
        Assert.True(hit.Lean < calm.Lean - 10f);
        // Recovery here means the flinch value returning to 0: passing 0 must give the same lean
        // as leaving the argument out.
        Assert.Equal(calm.Lean, after.Lean, 3);
    }

    [Fact]
    public void Walking_swings_legs_against_each_other_and_arms_against_the_legs()
    {
        var pose = CharacterPoser.Evaluate(AnimationPose.Run, 0.25f, 1f, WeaponType.Unarmed, 0f);

        Assert.True(pose.LeftLeg > 20f);
        // The signs carry the check: the right leg mirrors the left, and each arm has the opposite
        // sign to the leg on its own side.
        Assert.Equal(-pose.LeftLeg, pose.RightLeg, 3);
        Assert.True(pose.LeftArm < 0f && pose.RightArm > 0f);
        Assert.Equal(0f, pose.Fall);
    }

    [Theory]
    [InlineData(WeaponType.Unarmed)]
    [InlineData(WeaponType.Melee)]
    [InlineData(WeaponType.Gun)]
    [InlineData(WeaponType.Shotgun)]
    [InlineData(WeaponType.Rifle)]
    public void A_held_weapon_stays_put_at_rest_and_moves_when_the_attack_swings(WeaponType weapon)
    {
        var rest = CharacterPoser.Evaluate(AnimationPose.Idle, 0f, 0f, weapon, 0f);
        Assert.InRange(rest.HeldSwing, -4f, 4f);

        var largest = 0f;
        // Samples the attack every 0.05 and keeps the largest swing in either direction, so the
        // test does not depend on when the peak comes. The limit of 5 lies above the 4 allowed at
        // rest, so a hand that only idles cannot pass.
        for (var t = 0f; t < 1f; t += 0.05f)
        {
            var attack = CharacterPoser.Evaluate(AnimationPose.Attack, t, 0f, weapon, 0f);
            largest = System.MathF.Max(largest, System.MathF.Abs(attack.HeldSwing));
        }

        Assert.True(largest > 5f, $"the attack barely moves the hand ({largest} degrees)");
    }

    [Fact]
    public void A_death_falls_to_the_ground_and_stays_there()
    {
        Assert.Equal(0f, CharacterPoser.Evaluate(AnimationPose.Death, 0f, 0f, WeaponType.Unarmed, 0f).Fall);
        // The literal 0 converts to the enum, so it passes the WeaponType whose value is 0. The
        // fall is complete at time 1 and must hold at 7 instead of growing, while a NaN time has
        // to count as not fallen.
        Assert.Equal(1f, CharacterPoser.Evaluate(AnimationPose.Death, 1f, 0f, 0, 0f).Fall, 3);
        Assert.Equal(1f, CharacterPoser.Evaluate(AnimationPose.Death, 7f, 0f, 0, 0f).Fall, 3);
        Assert.Equal(0f, CharacterPoser.Evaluate(AnimationPose.Death, float.NaN, 0f, 0, 0f).Fall);
    }
}
