/*
 * Measures the bytes allocated on the current thread while the state machine, the event channels,
 * the player data and the object pool run over and over, and expects zero. A test builds its
 * objects and listeners first, then hands one round of work to AllocatedBy. Whatever is created
 * inside that lambda counts against the test, so set-up has to stay outside it.
 */
using System;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Xunit;

namespace Tollbridge.Game.Tests.Core;

/// <summary>The core pieces run every frame for every character; once warm they must not allocate.</summary>
public sealed class AllocationTests
{
    /// <summary>
    /// Runs the action once unmeasured, so one-time costs such as first-use set-up stay out of the
    /// count, then measures the repeats. With the default the action runs 1001 times in total.
    /// </summary>
    private static long AllocatedBy(Action action, int repeat = 1000)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < repeat; i++)
        {
            action();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Ticking_a_machine_that_changes_state_allocates_nothing()
    {
        var machine = new StateMachine();
        var idle = new EmptyState();
        var move = new QuietState();
        var frame = 0;
        machine.AddTransition(idle, move, () => frame % 3 == 0);
        machine.AddTransition(move, idle, () => frame % 3 == 1);
        // With frame raised before the tick, frame 3 meets the first condition, frame 4 the second
        // and frame 6 this one, so the measured rounds include real state changes.
        machine.AddAnyTransition(idle, () => frame % 7 == 6);
        machine.SetState(idle);

        Assert.Equal(0, AllocatedBy(() =>
        {
            frame++;
            machine.Tick();
            machine.FixedTick();
        }));
    }

    [Fact]
    public void Raising_channels_and_changing_player_data_allocates_nothing()
    {
        var signal = new VoidEventMediatorSO();
        var input = new Vector2EventMediatorSO();
        var goal = new IntIntEventMediator();
        var data = new PlayerData { BaseHealth = 10f };
        data.Init(0, 1000, 0, 0, 3, 10f);
        var heard = 0;
        signal.EventRaised.AddListener(() => heard++);
        input.ValueChanged.AddListener(_ => heard++);
        goal.ValueChanged += (_, _) => heard++;
        data.MoneyCountChanged += _ => heard++;
        data.HealthChanged += _ => heard++;

        Assert.Equal(0, AllocatedBy(() =>
        {
            signal.RaiseEvent();
            input.OnValueChanged(System.Numerics.Vector2.UnitX);
            goal.OnValueChanged(1, 2);
            // Money gains 50 a round until it meets the capacity of 1000, and health reaches 0
            // after ten rounds, so the clamped paths are measured too.
            data.AddMoney(100);
            data.TakeMoney(50);
            data.CurrentHealth -= 1f;
        }));
        // Guards against a zero that only means no listener was called.
        Assert.True(heard > 0);
    }

    [Fact]
    public void Taking_and_returning_pooled_entries_allocates_nothing_once_the_pool_is_big_enough()
    {
        using var t = new TestWorld();
        var template = SceneObject.FromRecipe(() =>
        {
            var root = new SceneObject("Bullet");
            // Log stays null here, so the probe's hooks add nothing to a list during the
            // measurement.
            root.AddComponent<PooledProbe>();
            return root;
        }).GetComponent<PooledProbe>()!;
        var pool = new ObjectPool<PooledProbe>(template, null, 4);

        Assert.Equal(0, AllocatedBy(() =>
        {
            var a = pool.GetFromPool();
            // Must come before the next GetFromPool, which would otherwise hand out the same
            // inactive entry again.
            a.Owner.SetActive(true);
            var b = pool.GetFromPool();
            b.Owner.SetActive(true);
            _ = pool.GetActiveCount();
            a.Owner.SetActive(false);
            b.Owner.SetActive(false);
        }));
        Assert.Equal(4, pool.Pool.Count);
    }

    /// <summary>
    /// Counts calls in a number, because building log strings as RecordingState does would itself
    /// allocate.
    /// </summary>
    private sealed class QuietState : IState
    {
        public int Ticks { get; private set; }

        public void Enter()
        {
        }

        public void Tick() => Ticks++;

        public void Exit()
        {
        }

        public void FixedTick() => Ticks++;
    }
}
