/*
 * Times one tick of two separate worlds, one with 1000 behaviours that only change a counter and
 * one with 1000 looping move tweens. Setup builds both and runs them for a while, so the benchmark
 * methods measure worlds already under way.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;

namespace Tollbridge.Benchmarks;

/// <summary>One frame of the runtime with many idle behaviours, and with many running tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _idle = null!;
    private World _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _idle = new World(1);
        for (var i = 0; i < 1000; i++)
        {
            _idle.CreateObject("idle").AddComponent<IdleBehaviour>();
        }

        _idle.Run(10);

        _tweens = new World(2);
        for (var i = 0; i < 1000; i++)
        {
            var t = _tweens.CreateObject("tweened").Transform;
            t.TweenLocalMove(new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo);
        }

        _tweens.Run(10);
    }

    [Benchmark]
    public void IdleBehaviours1000()
    {
        // Both worlds live side by side, so each benchmark selects its own before ticking;
        // otherwise the world made current last would stay current.
        _idle.MakeCurrent();
        _idle.Tick(1f / 60f);
    }

    [Benchmark]
    public void RunningTweens1000()
    {
        _tweens.MakeCurrent();
        _tweens.Tick(1f / 60f);
    }

    private sealed class IdleBehaviour : Behaviour
    {
        private int _frames;

        protected internal override void Update() => _frames++;

        protected internal override void FixedUpdate() => _frames--;

        protected internal override void LateUpdate() => _frames++;
    }
}
