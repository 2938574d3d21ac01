using System;
using Tollbridge.Engine.Animation;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The animator graph every character rig shares: idle, run, an attack per weapon kind and death on the
/// whole body, and the same attacks on an upper-body layer that the driver weighs in for held weapons.
/// The attack clips open and close the strike window of animation-timed weapons.
/// </summary>
public static class CharacterAnimation
{
    public const string RunState = "Run";
    public const string DeathState = "Death";
    public const string UpperIdleState = "UpperIdle";

    /// <summary>Below this the character counts as standing.</summary>
    public const float MovingSpeed = 0.01f;

    /// <summary>The attack state for a weapon kind.</summary>
    public static string AttackState(WeaponType kind) => "Attack" + kind;

    public static string UpperAttackState(WeaponType kind) => "UpperAttack" + kind;

    /// <summary>A new graph over the parameter names in <paramref name="names"/>; make one per run and share it.</summary>
    public static AnimatorGraph CreateGraph(AnimatorData names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var graph = new AnimatorGraph("Character")
            .AddFloat(names.Speed)
            .AddFloat(names.SpeedMultiplier, 1f)
            .AddBool(names.IsAttackingBool)
            .AddBool(names.MeleeBool, true)
            .AddBool(names.RangedOneHandedBool)
            .AddBool(names.RangedTwoHandedBool)
            .AddInt(names.WeaponTypeInt)
            .AddTrigger(names.IsDeadTrigger)
            .AddTrigger(names.WeaponChangedTrigger)
            .AddTrigger(names.MeleeTrigger)
            .AddTrigger(names.RangedTwoHandedTrigger);

        var body = graph.BaseLayer;
        body.DefaultState = AnimationController.IdleStateName;
        var idle = body.AddState(AnimationController.IdleStateName, 2f);
        idle.Tag = PoseTag.Of(AnimationPose.Idle).Value;
        var run = body.AddState(RunState, 0.7f);
        run.Tag = PoseTag.Of(AnimationPose.Run).Value;
        body.AddState(DeathState, 1.2f, loop: false).Tag = PoseTag.Of(AnimationPose.Death).Value;
        body.AddAnyStateTransition(DeathState).WhenTrue(names.IsDeadTrigger).WithDuration(0.05f);
        idle.AddTransition(RunState).When(names.Speed, AnimatorConditionMode.Greater, MovingSpeed).WithDuration(0.15f);
        run.AddTransition(AnimationController.IdleStateName).When(names.Speed, AnimatorConditionMode.Less, MovingSpeed).WithDuration(0.2f);

        var upper = graph.AddLayer("UpperBody", 0f);
        upper.DefaultState = UpperIdleState;
        var upperIdle = upper.AddState(UpperIdleState, 2f);
        upperIdle.Tag = PoseTag.Of(AnimationPose.Idle).Value;

        foreach (var kind in WeaponKinds.All)
        {
            var length = ClipLength(kind);
            var tag = PoseTag.Of(AnimationPose.Attack, kind).Value;
            var attack = body.AddState(AttackState(kind), length);
            attack.Tag = tag;
            var windows = StrikeWindows(kind);
            for (var w = 0; w + 1 < windows.Length; w += 2)
            {
                attack.AddEvent(windows[w], nameof(AnimationController.SetCanAttackTrue));
                attack.AddEvent(windows[w + 1], nameof(AnimationController.SetCanAttackFalse));
            }

            if (kind == WeaponType.Melee)
            {
                attack.SpeedParameter = names.SpeedMultiplier;
            }

            StartsAttack(idle, AttackState(kind), kind, names);
            StartsAttack(run, AttackState(kind), kind, names);
            EndsAttack(attack, AnimationController.IdleStateName, kind, names);

            // The upper body mirrors the attack without events, so a strike window opens once per swing.
            var upperAttack = upper.AddState(UpperAttackState(kind), length);
            upperAttack.Tag = tag;
            if (kind == WeaponType.Melee)
            {
                upperAttack.SpeedParameter = names.SpeedMultiplier;
            }

            StartsAttack(upperIdle, UpperAttackState(kind), kind, names);
            EndsAttack(upperAttack, UpperIdleState, kind, names);
        }

        return graph;
    }

    /// <summary>Seconds one attack clip lasts at normal speed.</summary>
    public static float ClipLength(WeaponType kind) => kind switch
    {
        WeaponType.Melee => 0.9f,
        WeaponType.Gun => 0.5f,
        WeaponType.Shotgun => 0.9f,
        WeaponType.Rifle => 0.6f,
        _ => 0.8f,
    };

    /// <summary>
    /// Where in the clip (normalised) each strike window opens and closes, in pairs. Each opens where the
    /// figure's swing meets the target or its recoil kicks: the crowbar half way down its chop, the fist
    /// at the start of the jab, the guns at the kick; the rifle fires a pair per clip.
    /// </summary>
    public static ReadOnlySpan<float> StrikeWindows(WeaponType kind) => kind switch
    {
        WeaponType.Melee => MeleeWindows,
        WeaponType.Gun => GunWindows,
        WeaponType.Shotgun => ShotgunWindows,
        WeaponType.Rifle => RifleWindows,
        _ => UnarmedWindows,
    };

    private static readonly float[] UnarmedWindows = { 0.52f, 0.72f };
    private static readonly float[] MeleeWindows = { 0.5f, 0.75f };
    private static readonly float[] GunWindows = { 0.15f, 0.4f };
    private static readonly float[] ShotgunWindows = { 0.15f, 0.5f };
    private static readonly float[] RifleWindows = { 0.1f, 0.3f, 0.45f, 0.65f };

    private static void StartsAttack(AnimatorState from, string attack, WeaponType kind, AnimatorData names) =>
        from.AddTransition(attack)
            .WhenTrue(names.IsAttackingBool)
            .When(names.WeaponTypeInt, AnimatorConditionMode.Equals, (int)kind)
            .WithDuration(0.1f);

    private static void EndsAttack(AnimatorState attack, string rest, WeaponType kind, AnimatorData names)
    {
        attack.AddTransition(rest).WhenFalse(names.IsAttackingBool).WithDuration(0.15f);
        // A weapon change mid-attack goes through rest, which picks the attack of the new kind.
        attack.AddTransition(rest).When(names.WeaponTypeInt, AnimatorConditionMode.NotEqual, (int)kind).WithDuration(0.1f);
    }
}
