using Tollbridge.Engine;
using Tollbridge.Engine.Animation;

namespace Tollbridge.Engine.Tests.Animation;

/// <summary>Small graphs in the shape of the game's rigs.</summary>
internal static class Rigs
{
    /// <summary>Idle (looping, 1 s) and Attack (0.5 s, once) with the two strike events; Attack on a trigger, back by exit time.</summary>
    public static AnimatorGraph Fighter()
    {
        var g = new AnimatorGraph("fighter")
            .AddFloat("Speed")
            .AddFloat("SpeedMultiplier", 1f)
            .AddTrigger("Attack")
            .AddTrigger("IsDead")
            .AddBool("IsAttacking")
            .AddInt("WeaponType");
        var layer = g.BaseLayer;
        var idle = layer.AddState("Idle", 1f, loop: true);
        var run = layer.AddState("Run", 0.8f, loop: true);
        var attack = layer.AddState("Attack", 0.5f, loop: false);
        attack.SpeedParameter = "SpeedMultiplier";
        attack.AddEvent(0.31f, "SetCanAttackTrue").AddEvent(0.81f, "SetCanAttackFalse");
        layer.AddState("Death", 1f, loop: false);
        idle.AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.1f);
        run.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.1f);
        idle.AddTransition("Attack").WhenTrue("Attack");
        attack.AddTransition("Idle").AfterExitTime(1f);
        layer.AddAnyStateTransition("Death").WhenTrue("IsDead");
        return g;
    }

    /// <summary>One looping clip of <paramref name="length"/> seconds, its speed from "Mult", with one event.</summary>
    public static AnimatorGraph Looper(float length, float eventAt, string method = "Step")
    {
        var g = new AnimatorGraph("looper").AddFloat("Mult", 1f);
        var s = g.BaseLayer.AddState("Loop", length, loop: true);
        s.SpeedParameter = "Mult";
        s.AddEvent(eventAt, method);
        return g;
    }

    public static (Animator Animator, EventRecorder Recorder) Spawn(World world, AnimatorGraph graph)
    {
        var obj = world.CreateObject("character");
        var recorder = obj.AddComponent<EventRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.Graph = graph;
        return (animator, recorder);
    }
}
