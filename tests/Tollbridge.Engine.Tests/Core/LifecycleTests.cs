/*
 * Pins the order of lifecycle hooks through activation, enabling, frames, destruction and cloning,
 * and the results of component searches. Tests get a world and a log from NewWorld, attach
 * recording behaviours with Add, and compare the log with an exact sequence. Objects from
 * world.CreateObject are live at once, so hooks can run while components are being added; those
 * built with new SceneObject stay silent until world.Spawn. Where setup hooks don't matter, the
 * log is cleared before the step under test.
 */
using System;
using System.Collections.Generic;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private static (World World, List<string> Log) NewWorld() => (new World(1), new List<string>());

    /// <summary>
    /// Log and Tag are set before AddComponent because a live, active object runs Awake and
    /// OnEnable inside that call. Set afterwards, those entries would go to the behaviour's own
    /// default list under the tag "?".
    /// </summary>
    private static HookLog Add(SceneObject obj, List<string> log, string tag)
    {
        var h = new HookLog { Log = log, Tag = tag };
        obj.AddComponent(h);
        return h;
    }

    [Fact]
    public void Activation_wakes_parents_before_children_and_components_in_add_order()
    {
        var (world, log) = NewWorld();
        var root = new SceneObject("root");
        Add(root, log, "r1");
        Add(root, log, "r2");
        var child = new SceneObject("child");
        Add(child, log, "c");
        child.Transform.SetParent(root.Transform);
        Assert.Empty(log); // a free tree never wakes

        world.Spawn(root);

        // Each component is woken and enabled before the next one wakes, so r1's OnEnable cannot
        // count on r2 having run its Awake.
        Assert.Equal(new[] { "r1:Awake", "r1:OnEnable", "r2:Awake", "r2:OnEnable", "c:Awake", "c:OnEnable" }, log);
        world.Dispose();
    }

    [Theory]
    [InlineData(false, true, new[] { "p:OnDisable", "c:OnDisable", "p:OnEnable", "c:OnEnable" })]
    [InlineData(true, false, new[] { "c:OnDisable", "c:OnEnable" })]
    public void Deactivating_cascades_and_reactivating_enables_again_without_a_second_awake(bool childOnly, bool _, string[] expected)
    {
        var (world, log) = NewWorld();
        var parent = world.CreateObject("p");
        Add(parent, log, "p");
        var child = world.CreateObject("c", parent.Transform);
        Add(child, log, "c");
        // Creation has already logged the Awake calls, so a second Awake would show up below as an
        // extra entry.
        log.Clear();

        var target = childOnly ? child : parent;
        target.SetActive(false);
        // Holds in both cases: the child is off through its own flag or through its parent's.
        Assert.False(child.ActiveInHierarchy);
        target.SetActive(true);

        Assert.Equal(expected, log);
        world.Dispose();
    }

    [Fact]
    public void A_child_switched_off_stays_off_when_its_parent_comes_back()
    {
        var (world, log) = NewWorld();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent.Transform);
        Add(child, log, "c");
        child.SetActive(false);
        // The child is already off by its own flag, so switching the parent off and on must add
        // nothing to its log.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:OnDisable" }, log);
        world.Dispose();
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_first_activated()
    {
        var (world, log) = NewWorld();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        Add(obj, log, "o");
        world.Spawn(obj);
        // A frame passes while the object is inactive, to show that neither Start nor Update
        // reaches it.
        world.Tick(1f / 60f);
        Assert.Empty(log);

        obj.SetActive(true);
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "o:Awake", "o:OnEnable", "o:Start", "o:Update" }, log);
        world.Dispose();
    }

    [Fact]
    public void Disabling_a_behaviour_only_calls_its_hooks_while_the_object_is_active()
    {
        var (world, log) = NewWorld();
        var obj = world.CreateObject("o");
        var h = Add(obj, log, "o");
        log.Clear();
        h.Enabled = false;
        // The behaviour is already disabled, so switching the object off must not log a second
        // OnDisable.
        obj.SetActive(false);
        h.Enabled = true;      // object inactive: nothing yet
        Assert.Equal(new[] { "o:OnDisable" }, log);
        // The Enabled flag set while the object was off is remembered and takes effect here.
        obj.SetActive(true);
        Assert.Equal(new[] { "o:OnDisable", "o:OnEnable" }, log);
        world.Dispose();
    }

    /// <summary>
    /// Removes its own object while the activation walk is still going through the parent's
    /// children.
    /// </summary>
    private sealed class DestroysItselfOnAwake : Behaviour
    {
        protected internal override void Awake() => World.DestroyImmediate(Owner);
    }

    [Fact]
    public void A_child_destroyed_in_its_awake_does_not_stop_its_siblings_from_waking()
    {
        var (world, log) = NewWorld();
        var root = new SceneObject("root");
        var doomed = new SceneObject("doomed");
        doomed.AddComponent<DestroysItselfOnAwake>();
        // Attached before the sibling, so the walk still has a child to visit once this one is
        // gone. A plain index loop would miss it: the sibling moves from index 1 to 0 while the
        // loop goes on to 1.
        doomed.Transform.SetParent(root.Transform);
        var sibling = new SceneObject("sibling");
        Add(sibling, log, "s");
        sibling.Transform.SetParent(root.Transform);

        world.Spawn(root);

        Assert.True(doomed.IsDestroyed);
        Assert.Equal(new[] { "s:Awake", "s:OnEnable" }, log);
        Assert.True(sibling.ActiveInHierarchy);
        world.Dispose();
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_objects_made_in_update_start_next_frame()
    {
        var (world, log) = NewWorld();
        var spawner = world.CreateObject("s");
        // The callback runs in each frame; without this flag the second tick would make another
        // object and add its hooks to the expected log.
        var made = false;
        var s = Add(spawner, log, "s");
        s.OnUpdate = _ =>
        {
            if (made)
            {
                return;
            }

            made = true;
            Add(world.CreateObject("n"), log, "n");
        };

        world.Tick(1f / 60f);
        // The new object wakes inside the spawner's Update, but its Start has to wait for the next
        // frame.
        Assert.Equal(new[] { "s:Awake", "s:OnEnable", "s:Start", "s:Update", "n:Awake", "n:OnEnable" }, log);
        log.Clear();

        world.Tick(1f / 60f);
        // Pending starts run ahead of the frame's updates, so n starts before the older s is
        // updated.
        Assert.Equal(new[] { "n:Start", "s:Update", "n:Update" }, log);
        world.Dispose();
    }

    [Fact]
    public void A_behaviour_disabled_during_update_is_not_called_after_that()
    {
        var (world, log) = NewWorld();
        var a = Add(world.CreateObject("a"), log, "a");
        var b = Add(world.CreateObject("b"), log, "b");
        // Updates run in creation order, so a's callback disables b before b's turn in the same
        // frame.
        a.OnUpdate = _ => b.Enabled = false;
        world.Tick(1f / 60f);
        Assert.DoesNotContain("b:Update", log);
        world.Dispose();
    }

    [Fact]
    public void Reactivating_an_older_object_during_update_runs_each_update_once()
    {
        // A pool's clone is older than the spawner that takes it out again; it rejoins the update list
        // ahead of the one running now, which must not shift the loop onto the same behaviour twice.
        var (world, log) = NewWorld();
        var pooled = world.CreateObject("pooled");
        Add(pooled, log, "p");
        var taker = Add(world.CreateObject("taker"), log, "t");
        Add(world.CreateObject("last"), log, "l");

        world.Tick(1f / 60f);
        pooled.SetActive(false);
        world.Tick(1f / 60f);
        log.Clear();

        taker.OnUpdate = _ => pooled.SetActive(true);
        world.Tick(1f / 60f);
        taker.OnUpdate = null;
        // The pooled object is enabled at once but gets no Update in this frame, since its place
        // ahead of the taker has passed. It logs no Start either, having started in the first
        // frame.
        Assert.Equal(new[] { "t:Update", "p:OnEnable", "l:Update" }, log);

        log.Clear();
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "p:Update", "t:Update", "l:Update" }, log);
        world.Dispose();
    }

    [Fact]
    public void Pooled_objects_rejoining_in_any_order_update_in_creation_order_and_one_gone_again_does_not()
    {
        var (world, log) = NewWorld();
        var pool = new SceneObject[4];
        for (var i = 0; i < pool.Length; i++)
        {
            pool[i] = world.CreateObject("p" + i);
            Add(pool[i], log, "p" + i);
        }

        Add(world.CreateObject("last"), log, "l");
        world.Tick(1f / 60f);
        foreach (var p in pool)
        {
            p.SetActive(false);
        }

        world.Tick(1f / 60f);
        // The objects rejoin in the order 2, 0, 3, 1, unlike their creation order, and 3 leaves
        // again before a frame has run.
        pool[2].SetActive(true);
        pool[0].SetActive(true);
        pool[3].SetActive(true);
        pool[1].SetActive(true);
        pool[3].SetActive(false);
        log.Clear();
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "p0:Update", "p1:Update", "p2:Update", "l:Update" }, log.FindAll(e => e.EndsWith(":Update", StringComparison.Ordinal)));

        // Back and forth again between two frames: the list keeps its order through every rejoin.
        pool[3].SetActive(true);
        // Leaves and returns with no frame in between, so p0 must still be updated once, not twice
        // or not at all.
        pool[0].SetActive(false);
        pool[0].SetActive(true);
        pool[1].SetActive(false);
        log.Clear();
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "p0:Update", "p2:Update", "p3:Update", "l:Update" }, log.FindAll(e => e.EndsWith(":Update", StringComparison.Ordinal)));
        world.Dispose();
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var (world, log) = NewWorld();
        var a = world.CreateObject("a");
        var ha = Add(a, log, "a");
        var child = world.CreateObject("ac", a.Transform);
        Add(child, log, "ac");
        var b = world.CreateObject("b");
        Add(b, log, "b");
        // Gets the Start calls out of the way, so the next frame logs just updates and the
        // teardown.
        world.Tick(1f / 60f);
        log.Clear();

        ha.OnUpdate = self => self.Owner.Destroy();
        world.Tick(1f / 60f);

        // The child still updates after its parent was marked for destruction. At the end of the
        // frame OnDisable goes through the whole tree before the first OnDestroy, so no OnDestroy
        // in it meets a part that is still enabled.
        Assert.Equal(new[] { "a:Update", "ac:Update", "b:Update", "a:OnDisable", "ac:OnDisable", "a:OnDestroy", "ac:OnDestroy" }, log);
        Assert.False(a.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(ha.IsAlive());
        Assert.Null(world.FindByName("a"));
        Assert.Empty(world.FindObjectsOfType<HookLog>().FindAll(h => h.Tag == "a"));
        log.Clear();
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "b:Update" }, log);
        world.Dispose();
    }

    [Fact]
    public void DestroyImmediate_runs_the_hooks_at_once_and_a_second_destroy_does_nothing()
    {
        var (world, log) = NewWorld();
        var obj = world.CreateObject("o");
        Add(obj, log, "o");
        log.Clear();
        world.DestroyImmediate(obj);
        world.DestroyImmediate(obj);
        obj.Destroy();
        // Gives the deferred Destroy an end of frame to act on; had it been queued for the dead
        // object, a second pair of hooks could appear here.
        world.Tick(1f / 60f);
        Assert.Equal(new[] { "o:OnDisable", "o:OnDestroy" }, log);
        Assert.True(obj.IsDestroyed);
        world.Dispose();
    }

    [Fact]
    public void A_behaviour_that_never_woke_gets_no_destroy_hook()
    {
        var (world, log) = NewWorld();
        var obj = world.CreateObject("o");
        // Switched off before the behaviour is added, because adding it to an active object in the
        // world would wake it at once.
        obj.SetActive(false);
        Add(obj, log, "o");
        world.DestroyImmediate(obj);
        Assert.Empty(log);
        // IsAlive has to accept null and answer false, so callers can ask it about a reference
        // that may be unset.
        Assert.False(((SceneObject?)null).IsAlive());
        world.Dispose();
    }

    [Theory]
    [InlineData(true, false, new[] { "t:Awake", "t:OnEnable" })]
    [InlineData(true, true, new[] { "t:Awake", "t:OnEnable", "t:OnDisable" })]
    [InlineData(false, false, new string[0])]
    public void Clones_follow_their_template_active_flag(bool templateActive, bool deactivateAtOnce, string[] expected)
    {
        // The recipe sets the active flag before it adds the behaviour, and the clone takes that
        // flag over: an inactive template gives a clone that logs nothing, even though it has
        // joined the world.
        var (world, log) = NewWorld();
        var template = SceneObject.FromRecipe(() =>
        {
            var o = new SceneObject("t");
            o.SetActive(templateActive);
            o.AddComponent(new HookLog { Log = log, Tag = "t" });
            return o;
        });
        Assert.Empty(log); // the template itself never wakes
        var hook = template.GetComponent<HookLog>()!;

        var clone = world.Instantiate(hook);
        if (deactivateAtOnce)
        {
            clone.Owner.SetActive(false);
        }

        Assert.Equal(expected, log);
        // The result is the clone's own behaviour, so switching off its Owner above leaves the
        // template alone.
        Assert.NotSame(hook, clone);
        Assert.Null(template.Scene);
        world.Dispose();
    }

    [Fact]
    public void Instantiate_returns_the_matching_component_of_a_child_and_places_it_under_the_parent()
    {
        var (world, log) = NewWorld();
        var template = SceneObject.FromRecipe(() =>
        {
            var root = new SceneObject("root");
            var hand = new SceneObject("hand");
            hand.Transform.SetParent(root.Transform, false);
            hand.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            hand.AddComponent(new HookLog { Log = log, Tag = "hand" });
            return root;
        });
        var holder = world.CreateObject("holder");
        holder.Transform.Position = new System.Numerics.Vector3(10, 0, 0);

        // The argument sits on a child, yet the whole tree is cloned; the result is the matching
        // behaviour inside the copy.
        var clone = world.Instantiate(template.Transform.GetChild(0).Owner.GetComponent<HookLog>()!, holder.Transform);

        Assert.Equal("hand", clone.Owner.Name);
        // Two steps up: the clone's parent is the copied root, and the holder is above that.
        Assert.Equal(holder.Transform, clone.Transform.Parent!.Parent);
        // The holder is at 10, the root adds nothing and the hand's local offset is 1, so the
        // world position is 11.
        Assert.Equal(11f, clone.Transform.Position.X, 4);
        world.Dispose();
    }

    [Fact]
    public void Searches_return_creation_order_and_match_base_types_and_interfaces()
    {
        var (world, log) = NewWorld();
        var late = new SceneObject("late-joiner");
        Add(late, log, "1");
        Add(world.CreateObject("a"), log, "2");
        var inactive = world.CreateObject("b");
        Add(inactive, log, "3");
        inactive.SetActive(false);
        world.Spawn(late); // built first, joined last: still first in creation order

        var active = world.FindObjectsOfType<HookLog>();
        // Asks for the base type and includes inactive objects, so it also returns the behaviour
        // tagged "3", which the search above leaves out.
        var all = world.FindObjectsOfType<Behaviour>(includeInactive: true);

        Assert.Equal(new[] { "1", "2" }, active.ConvertAll(h => h.Tag));
        Assert.Equal(new[] { "1", "2", "3" }, all.ConvertAll(h => ((HookLog)h).Tag));
        // The single search gives the first match in creation order, not the first object to join
        // the world.
        Assert.Equal("late-joiner", world.FindObjectOfType<HookLog>()!.Owner.Name);
        world.Dispose();
    }

    [Fact]
    public void Hierarchy_searches_find_children_parents_and_skip_inactive_unless_asked()
    {
        var (world, log) = NewWorld();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        var h = Add(leaf, log, "leaf");
        Assert.Same(h, root.GetComponentInChildren<HookLog>());
        // The upward search begins at the object itself, so it returns the leaf's own Transform
        // and not that of mid.
        Assert.Same(leaf.Transform, h.GetComponentInParent<Transform>());
        // The behaviour is below root, and this search looks only at the object and upwards.
        Assert.Null(root.GetComponentInParent<HookLog>());
        // The leaf's own flag stays on; being under an inactive parent is enough to hide it from
        // the default search.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<HookLog>());
        Assert.Same(h, root.GetComponentInChildren<HookLog>(includeInactive: true));
        world.Dispose();
    }
}
