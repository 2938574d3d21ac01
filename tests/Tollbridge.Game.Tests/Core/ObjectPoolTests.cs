/*
 * Checks how ObjectPool fills itself, chooses a free entry, grows, and destroys its objects. An
 * entry counts as taken while its object is active in the hierarchy, so the tests take and return
 * entries through SetActive, with no call back to the pool. GetFromPool hands out an inactive
 * object, and the caller has to activate it before asking for another. Probes write their hooks to
 * the shared _log, which shows the order of steps when a clone is made.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Xunit;

namespace Tollbridge.Game.Tests.Core;

public sealed class ObjectPoolTests
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Builds a template whose clones report to this test's _log. Making the template adds no
    /// entries itself, so what the log holds comes from the clones.
    /// </summary>
    private PooledProbe Template() => SceneObject.FromRecipe(() =>
    {
        var root = new SceneObject("Pack");
        root.AddComponent(new PooledProbe { Log = _log });
        return root;
    }).GetComponent<PooledProbe>()!;

    [Fact]
    public void Clones_wake_and_are_put_away_inactive_under_the_parent()
    {
        using var t = new TestWorld();
        var parent = t.Create("Packs").Transform;

        var pool = new ObjectPool<PooledProbe>(Template(), parent, 2);

        Assert.Equal(2, pool.Pool.Count);
        Assert.All(pool.Pool, e => Assert.Same(parent, e.Transform.Parent));
        Assert.All(pool.Pool, e => Assert.False(e.Owner.ActiveSelf));
        // Each clone wakes and is enabled before it is switched off, one clone after the other.
        // Hooks in Awake and OnEnable therefore run while the pool is being filled.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "Awake", "OnEnable", "OnDisable"], _log);
    }

    [Fact]
    public void Every_prepared_part_of_a_clone_is_prepared_once_while_inactive_also_when_the_pool_grows()
    {
        using var t = new TestWorld();
        var template = SceneObject.FromRecipe(() =>
        {
            var root = new SceneObject("Soldier");
            root.AddComponent(new PreparedProbe { Log = _log, Part = "root" });
            var hidden = new SceneObject("Rig");
            hidden.AddComponent(new PreparedProbe { Log = _log, Part = "rig" });
            // An inactive child gets no OnDisable of its own, yet it must still be prepared.
            hidden.SetActive(false);
            hidden.Transform.SetParent(root.Transform, false);
            return root;
        }).GetComponent<PreparedProbe>()!;

        var pool = new ObjectPool<PreparedProbe>(template, null, 1);
        Assert.Equal(["OnDisable root", "Prepare root inactive", "Prepare rig inactive"], _log);

        // Clears the entries of the first clone. The next call reuses that clone silently, the
        // second has to grow the pool and logs a full preparation, and the third takes back entry
        // 0 without preparing it again.
        _log.Clear();
        pool.GetFromPool().Owner.SetActive(true);
        pool.GetFromPool().Owner.SetActive(true);
        pool.Pool[0].Owner.SetActive(false);
        pool.GetFromPool();

        Assert.Equal(["OnDisable root", "Prepare root inactive", "Prepare rig inactive", "OnDisable root"], _log);
        Assert.Equal(2, pool.Pool.Count);
    }

    [Fact]
    public void An_empty_pool_makes_its_first_entry_on_demand_and_hands_it_out_until_activated()
    {
        using var t = new TestWorld();
        var pool = new ObjectPool<PooledProbe>(Template(), null, 0);
        Assert.Empty(pool.Pool);

        var first = pool.GetFromPool();
        // Nothing activated the first entry, so it still counts as free and no second one is made.
        var again = pool.GetFromPool();

        Assert.Same(first, again);
        Assert.Single(pool.Pool);
        Assert.False(first.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void With_every_entry_taken_the_pool_grows_by_exactly_one()
    {
        using var t = new TestWorld();
        var pool = new ObjectPool<PooledProbe>(Template(), null, 3);
        foreach (var e in pool.Pool)
        {
            e.Owner.SetActive(true);
        }

        var extra = pool.GetFromPool();

        Assert.Equal(4, pool.Pool.Count);
        // The new entry goes to the end of the list and is inactive when returned, which is why
        // the active count stays at 3.
        Assert.Same(pool.Pool[3], extra);
        Assert.Equal(3, pool.GetActiveCount());
    }

    /// <summary>
    /// The last case leaves entries 1 and 2 both free, and the lower one must win.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 0)]
    [InlineData(new[] { 0, 2 }, 1)]
    [InlineData(new[] { 0, 1 }, 2)]
    [InlineData(new[] { 0 }, 1)]
    public void The_lowest_free_entry_is_reused_first(int[] taken, int expected)
    {
        using var t = new TestWorld();
        var pool = new ObjectPool<PooledProbe>(Template(), null, 3);
        foreach (var i in taken)
        {
            pool.Pool[i].Owner.SetActive(true);
        }

        Assert.Same(pool.Pool[expected], pool.GetFromPool());
        Assert.Equal(taken.Length, pool.GetActiveCount());
    }

    [Fact]
    public void Entries_under_an_inactive_parent_count_as_free_though_their_own_flag_is_set()
    {
        using var t = new TestWorld();
        var parent = t.Create("Packs");
        var pool = new ObjectPool<PooledProbe>(Template(), parent.Transform, 2);
        pool.Pool[0].Owner.SetActive(true);
        pool.Pool[1].Owner.SetActive(true);

        // Switches both entries off in the hierarchy while their own flags stay set. The pool goes
        // by the hierarchy, so it returns entry 0 instead of growing, and counts no entry as
        // active.
        parent.SetActive(false);

        Assert.Same(pool.Pool[0], pool.GetFromPool());
        Assert.True(pool.Pool[0].Owner.ActiveSelf);
        Assert.Equal(0, pool.GetActiveCount());
        Assert.Empty(pool.GetActive());
        Assert.Equal(2, pool.Pool.Count);
    }

    [Fact]
    public void Active_entries_are_listed_in_pool_order()
    {
        using var t = new TestWorld();
        var pool = new ObjectPool<PooledProbe>(Template(), null, 4);
        Assert.Empty(pool.GetActive());
        Assert.Equal(0, pool.GetActiveCount());
        // Activated in reverse, so a list kept in order of activation would fail.
        pool.Pool[3].Owner.SetActive(true);
        pool.Pool[1].Owner.SetActive(true);

        Assert.Equal([pool.Pool[1], pool.Pool[3]], pool.GetActive());
    }

    [Fact]
    public void DestroyAll_destroys_every_object_and_keeps_the_entries()
    {
        using var t = new TestWorld();
        var pool = new ObjectPool<PooledProbe>(Template(), null, 2);
        pool.Pool[1].Owner.SetActive(true);

        pool.DestroyAll();
        // Destruction is checked after one world step. One entry is active and one is not, and
        // both must go, while the list keeps its two destroyed entries.
        t.Step();

        Assert.Equal(2, pool.Pool.Count);
        Assert.All(pool.Pool, e => Assert.True(e.Owner.IsDestroyed));
    }
}
