using System;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Frontend.Passes;

/// <summary>
/// Works out a character's pose from what its animator is doing: the pose its state is tagged with, its
/// normalised time, the movement speed, the weapon kind and how recently it was hit.
/// </summary>
internal static class CharacterPoser
{
    /// <summary>Seconds a hit makes the character flinch.</summary>
    public const float FlinchSeconds = 0.3f;

    /// <param name="kind">The state family.</param>
    /// <param name="normalizedTime">Time in the state in clip lengths; looping states run past 1.</param>
    /// <param name="speed">Movement speed, 0 standing to 1 full run.</param>
    /// <param name="weapon">The weapon kind number.</param>
    /// <param name="clock">Seconds, for the idle breathing, offset per character so crowds do not breathe in step.</param>
    /// <param name="flinch">1 the instant the character is hit, falling to 0 as it recovers.</param>
    public static CharacterPose Evaluate(AnimationPose kind, float normalizedTime, float speed, WeaponType weapon, float clock, float flinch = 0f)
    {
        var pose = default(CharacterPose);
        var t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        speed = float.IsFinite(speed) ? Math.Clamp(speed, 0f, 1f) : 0f;
        clock = float.IsFinite(clock) ? clock : 0f;

        switch (kind)
        {
            case AnimationPose.Death:
                Die(ref pose, t);
                pose.HeldSwing = pose.RightArm - HoldingArm(weapon);
                return pose;
            case AnimationPose.Run:
                Walk(ref pose, Fraction(t), MathF.Max(speed, 0.35f));
                break;
            default:
                Breathe(ref pose, clock);
                break;
        }

        Hold(ref pose, weapon, kind == AnimationPose.Run);
        if (kind == AnimationPose.Attack)
        {
            Attack(ref pose, weapon, Fraction(t));
        }

        Flinch(ref pose, float.IsFinite(flinch) ? Math.Clamp(flinch, 0f, 1f) : 0f);

        pose.HeldSwing = pose.RightArm - HoldingArm(weapon);
        return pose;
    }

    private static void Breathe(ref CharacterPose pose, float clock)
    {
        var s = MathF.Sin(clock * 2.2f);
        pose.Bob = 0.006f * s;
        pose.LeftArm = 3f * s;
        pose.RightArm = 3f * s;
        pose.LeftArmOut = 6f;
        pose.RightArmOut = 6f;
    }

    private static void Walk(ref CharacterPose pose, float phase, float speed)
    {
        var angle = phase * MathF.Tau;
        var swing = MathF.Sin(angle);
        pose.LeftLeg = 38f * speed * swing;
        pose.RightLeg = -pose.LeftLeg;
        pose.LeftArm = -34f * speed * swing;
        pose.RightArm = -pose.LeftArm;
        pose.LeftArmOut = 8f;
        pose.RightArmOut = 8f;
        // Two steps per cycle, so the body rises twice.
        pose.Bob = 0.035f * speed * MathF.Abs(MathF.Cos(angle));
        pose.Lean = 8f * speed;
        pose.Twist = 5f * speed * swing;
    }

    /// <summary>Arms that carry a weapon stop swinging freely.</summary>
    private static void Hold(ref CharacterPose pose, WeaponType weapon, bool running)
    {
        switch (weapon)
        {
            case WeaponType.Melee:
                pose.RightArm = (running ? 0.4f * pose.RightArm : pose.RightArm) + HoldingArm(WeaponType.Melee);
                break;
            case WeaponType.Gun:
                pose.RightArm = running ? 35f : HoldingArm(WeaponType.Gun);
                pose.RightArmOut = 4f;
                break;
            case WeaponType.Shotgun:
            case WeaponType.Rifle:
                pose.RightArm = HoldingArm(weapon);
                pose.LeftArm = 80f;
                pose.RightArmOut = -6f;
                pose.LeftArmOut = -24f;
                pose.Twist = 0f;
                break;
        }
    }

    private static void Attack(ref CharacterPose pose, WeaponType weapon, float t)
    {
        switch (weapon)
        {
            case WeaponType.Melee:
            {
                // Wind up over the head, then chop down through the target and follow through.
                var windUp = Smooth(t / 0.35f);
                var strike = Smooth((t - 0.35f) / 0.25f);
                var recover = Smooth((t - 0.7f) / 0.3f);
                var arm = Lerp(20f, 165f, windUp);
                arm = Lerp(arm, 35f, strike);
                arm = Lerp(arm, 20f, recover);
                pose.RightArm = arm;
                pose.RightArmOut = 10f;
                pose.Lean = Lerp(-6f, 14f, strike) * (1f - recover);
                pose.Twist = Lerp(-18f, 22f, strike) * (1f - recover);
                pose.LeftArm = -20f * strike * (1f - recover);
                break;
            }

            case WeaponType.Gun:
            {
                // The arm stays in its aim and kicks up with the shot, so the gun tilts with the recoil.
                var kick = Kick(t, 0.15f);
                pose.RightArm = HoldingArm(WeaponType.Gun) + 22f * kick;
                pose.RightArmOut = 2f;
                pose.Lean = -3f * kick;
                break;
            }

            case WeaponType.Shotgun:
            case WeaponType.Rifle:
            {
                // The rifle fires a quick pair per clip, the shotgun one heavy shot.
                var kick = weapon == WeaponType.Rifle ? MathF.Max(Kick(t, 0.1f), Kick(t, 0.45f)) : Kick(t, 0.15f) * 1.4f;
                pose.RightArm = HoldingArm(weapon) + 12f * kick;
                pose.LeftArm = 80f + 12f * kick;
                pose.Lean = -5f * kick;
                pose.Bob -= 0.01f * kick;
                break;
            }

            default:
            {
                // A punch: cock the arm back, jab, pull back.
                var jab = t < 0.4f ? -Smooth(t / 0.4f) : Smooth((t - 0.4f) / 0.15f) * (1f - Smooth((t - 0.65f) / 0.35f));
                pose.RightArm = jab < 0f ? Lerp(0f, -30f, -jab) : Lerp(-30f, 95f, jab);
                pose.LeftArm = 25f;
                pose.Lean = 10f * MathF.Max(jab, 0f);
                pose.Twist = 18f * jab;
                break;
            }
        }
    }

    /// <summary>Knocked back by a hit: the body rocks back, the head and arms jolt, then it settles.</summary>
    private static void Flinch(ref CharacterPose pose, float flinch)
    {
        if (flinch <= 0f)
        {
            return;
        }

        var jolt = flinch * flinch;
        pose.Lean -= 16f * jolt;
        pose.Twist += 10f * jolt;
        pose.LeftArm -= 20f * jolt;
        pose.LeftArmOut += 22f * jolt;
        pose.Bob += 0.015f * jolt;
    }

    private static void Die(ref CharacterPose pose, float t)
    {
        var fall = Smooth(t / 0.7f);
        pose.Fall = fall;
        pose.LeftArm = 60f * fall;
        pose.RightArm = 60f * fall;
        pose.LeftArmOut = 40f * fall;
        pose.RightArmOut = 40f * fall;
        pose.LeftLeg = 15f * fall;
        pose.RightLeg = -5f * fall;
        // A small bounce as the body hits the ground.
        var bounce = t > 0.7f ? MathF.Sin(Math.Clamp((t - 0.7f) / 0.2f, 0f, 1f) * MathF.PI) * 0.04f : 0f;
        pose.Bob = bounce;
    }

    /// <summary>
    /// The right arm's angle while standing with this weapon: hold points are authored for it, so what
    /// the hand holds turns only by how far the arm is from there.
    /// </summary>
    public static float HoldingArm(WeaponType weapon) => weapon switch
    {
        WeaponType.Melee => 20f,
        WeaponType.Gun => 60f,
        WeaponType.Shotgun or WeaponType.Rifle => 70f,
        _ => 0f,
    };

    /// <summary>A recoil that jumps up at <paramref name="at"/> and settles quickly.</summary>
    private static float Kick(float t, float at)
    {
        if (t < at)
        {
            return 0f;
        }

        return MathF.Exp(-(t - at) * 14f);
    }

    private static float Fraction(float t) => t - MathF.Floor(t);

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
