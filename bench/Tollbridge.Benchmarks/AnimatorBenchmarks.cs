/*
 * Measures one animation step over 200 or 800 animators that share a single graph. Setup builds
 * the world, the graph and one object per character; the benchmark method then writes parameters
 * to the animators and steps them together by a sixtieth of a second. The frame counter and the
 * animators' states carry over between calls, so successive calls continue one run instead of
 * repeating the same frame.
 */
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Tollbridge.Engine;
using Tollbridge.Engine.Animation;

namespace Tollbridge.Benchmarks;

/// <summary>One frame of many character animators, with the parameter writes a game makes and attack events firing.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private World _world = null!;
    private List<Animator> _animators = null!;
    private int _frame;

    [Params(200, 800)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(1);
        var g = new AnimatorGraph("fighter").AddFloat("Speed").AddFloat("SpeedMultiplier", 1f).AddTrigger("Attack").AddTrigger("IsDead").AddBool("IsAttacking").AddInt("WeaponType");
        var idle = g.BaseLayer.AddState("Idle", 1f);
        var run = g.BaseLayer.AddState("Run", 0.8f);
        var attack = g.BaseLayer.AddState("Attack", 0.5f, loop: false);
        attack.SpeedParameter = "SpeedMultiplier";
        attack.AddEvent(0.31f, "SetCanAttackTrue").AddEvent(0.81f, "SetCanAttackFalse");
        g.BaseLayer.AddState("Death", 1f, loop: false);
        idle.AddTransition("Run").When("Speed", AnimatorConditionMode.Greater, 0.1f);
        run.AddTransition("Idle").When("Speed", AnimatorConditionMode.Less, 0.1f);
        idle.AddTransition("Attack").WhenTrue("Attack");
        attack.AddTransition("Idle").AfterExitTime(1f);
        g.BaseLayer.AddAnyStateTransition("Death").WhenTrue("IsDead");
        g.AddLayer("UpperBody", 1f).AddState("Aim", 1f);
        _animators = new List<Animator>();
        for (var i = 0; i < Characters; i++)
        {
            var o = _world.CreateObject("c");
            o.AddComponent<EventReceiver>();
            var a = o.AddComponent<Animator>();
            a.Graph = g;
            _animators.Add(a);
        }
    }

    [Benchmark]
    public void AnimatorsOneFrame()
    {
        _frame++;
        for (var i = 0; i < _animators.Count; i++)
        {
            // Adding the index staggers the attacks: with 200 characters, five are triggered in
            // each call, and a given character once in 40 calls.
            if ((_frame + i) % 40 == 0)
            {
                _animators[i].SetTrigger("Attack");
            }

            // Integer arithmetic gives 0 or 1, on either side of the 0.1 threshold between Idle
            // and Run. Neighbours get opposite values, and a character's value flips every 30
            // calls.
            _animators[i].SetFloat("Speed", ((_frame / 30) + i) % 2);
        }

        _world.Animators.Step(1f / 60f);
    }

    private sealed class EventReceiver : Behaviour
    {
        private int _strikes;

        public void SetCanAttackTrue() => _strikes++;

        public void SetCanAttackFalse() => _strikes--;
    }
}
