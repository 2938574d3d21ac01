/*
 * Checks that an activation walk survives a hook that starts another walk over 150 children. The
 * test builds a detached tree whose middle component, Switcher, flips the big tree from its
 * OnEnable, then spawns the tree and compares the log with the full expected order. HookLog and
 * Switcher write to one shared list, so the nested walk's entries must sit between "switch" and
 * the outer tree's remaining hooks.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>Activation walks nest: a hook that switches a big tree on mid-walk leaves the outer walk whole.</summary>
public sealed class ActivationWalkTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hook_that_switches_a_big_tree_mid_walk_leaves_the_rest_of_the_walk_in_order(bool turnOn)
    {
        using var world = new World(1);
        var log = new List<string>();
        var big = world.CreateObject("big");
        for (var i = 0; i < 150; i++)
        {
            world.CreateObject("leaf" + i, big.Transform).AddComponent(new HookLog { Log = log, Tag = "leaf" });
        }

        // Starts in the opposite state so that the switch is a real change. The leaves woke while
        // they were added, so they owe just one OnEnable or OnDisable later.
        big.SetActive(!turnOn);
        var outer = new SceneObject(world, "outer");
        outer.AddComponent(new HookLog { Log = log, Tag = "a" });
        outer.AddComponent(new Switcher { Target = big, Value = turnOn, Log = log });
        outer.AddComponent(new HookLog { Log = log, Tag = "b" });
        for (var i = 0; i < 3; i++)
        {
            new SceneObject(world, "child" + i).Transform.SetParent(outer.Transform, false);
            outer.Transform.GetChild(i).Owner.AddComponent(new HookLog { Log = log, Tag = "c" + i });
        }

        log.Clear();
        world.Spawn(outer);

        var leafHook = turnOn ? "leaf:OnEnable" : "leaf:OnDisable";
        var expected = new List<string> { "a:Awake", "a:OnEnable", "switch" };
        for (var i = 0; i < 150; i++)
        {
            expected.Add(leafHook);
        }

        expected.AddRange(["b:Awake", "b:OnEnable", "c0:Awake", "c0:OnEnable", "c1:Awake", "c1:OnEnable", "c2:Awake", "c2:OnEnable"]);
        Assert.Equal(expected, log);
    }

    private sealed class Switcher : Behaviour
    {
        public SceneObject? Target { get; init; }

        public bool Value { get; init; }

        public List<string> Log { get; init; } = new();

        protected internal override void OnEnable()
        {
            // Logged before the switch, so the marker comes ahead of the nested hooks.
            Log.Add("switch");
            Target?.SetActive(Value);
        }
    }
}
