/*
 * Checks which component Singleton hands out as Instance when there are duplicates, after a
 * destruction, and across worlds. Instance is static and so outlives a single test, which is why
 * each test works in its own TestWorld and disposes it at the end.
 */
using Xunit;

namespace Tollbridge.Game.Tests.Core;

public sealed class SingletonTests
{
    [Fact]
    public void A_second_component_removes_itself_and_the_first_stays_the_instance()
    {
        using var t = new TestWorld();
        var first = t.Add<SingletonProbe>("first");
        var holder = t.Create("second");
        var second = holder.AddComponent<SingletonProbe>();

        // Runs one step before the check. Only the duplicate component goes, and the object that
        // holds it stays.
        t.Step();

        Assert.Same(first, SingletonProbe.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(holder.IsDestroyed);
    }

    [Fact]
    public void Without_any_object_of_the_type_the_instance_is_empty()
    {
        using var t = new TestWorld();
        Assert.Null(SingletonProbe.Instance);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_by_the_next_one_the_search_finds()
    {
        using var t = new TestWorld();
        var first = t.Add<SingletonProbe>("first");
        // Makes sure the first probe is the known instance before it is destroyed, so the later
        // lookup has to get past a stale one.
        Assert.Same(first, SingletonProbe.Instance);
        t.World.DestroyImmediate(first.Owner);
        var later = t.Add<SingletonProbe>("later");

        Assert.Same(later, SingletonProbe.Instance);
    }

    [Fact]
    public void A_singleton_with_its_own_creation_hook_is_found_by_search()
    {
        using var t = new TestWorld();
        var probe = t.Add<LazySingletonProbe>("lazy");

        // Shows that the override ran in place of the base hook.
        Assert.True(probe.Awoken);
        Assert.Same(probe, LazySingletonProbe.Instance);
    }

    [Fact]
    public void An_instance_from_an_earlier_world_is_not_handed_out()
    {
        SingletonProbe old;
        // The block disposes the first world before the second is created. A stale instance would
        // make the null check fail, or cause the fresh probe to be removed as a duplicate.
        using (var first = new TestWorld())
        {
            old = first.Add<SingletonProbe>("old");
            Assert.Same(old, SingletonProbe.Instance);
        }

        using var t = new TestWorld();
        Assert.Null(SingletonProbe.Instance);
        var fresh = t.Add<SingletonProbe>("fresh");
        Assert.Same(fresh, SingletonProbe.Instance);
        Assert.False(fresh.IsDestroyed);
    }
}
