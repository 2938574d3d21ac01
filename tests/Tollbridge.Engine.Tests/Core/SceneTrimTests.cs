/*
 * Fills registries, phase lists and whole worlds with hundreds of components, removes most of
 * them, and checks that what remains is complete and in order. The first and third tests drive a
 * ComponentRegistry and a BehaviourList directly, using the world only to make components for
 * them. The other two go through World, where creation, destruction and scene loads keep such
 * lists up to date. Order matters throughout: searches and updates are expected to follow creation
 * order.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>After a big scene goes, the lists that grew to its size give the room back, and nothing else changes.</summary>
public sealed class SceneTrimTests
{
    [Fact]
    public void The_registry_shrinks_to_what_is_left_and_forgets_types_nothing_is_under()
    {
        using var world = new World(1);
        var registry = new ComponentRegistry();
        var logs = new List<HookLog>();
        for (var i = 0; i < 500; i++)
        {
            var log = world.CreateObject("o" + i).AddComponent<HookLog>();
            registry.Add(log.Transform);
            registry.Add(log);
            logs.Add(log);
        }

        foreach (var log in logs)
        {
            registry.Remove(log);
            // One transform is left behind on purpose, so that its list has to shrink to a single
            // entry while the emptied types disappear.
            if (log != logs[7])
            {
                registry.Remove(log.Transform);
            }
        }

        registry.Trim();

        Assert.Null(registry.ListOf(typeof(HookLog)));
        Assert.Null(registry.ListOf(typeof(Behaviour)));
        var left = registry.ListOf(typeof(Transform))!;
        Assert.Equal(new Component[] { logs[7].Transform }, left);
        // Capacity is checked as well as content, since a list that had only been emptied would
        // still hold room for hundreds.
        Assert.Equal(1, left.Capacity);
    }

    [Fact]
    public void Searches_see_only_live_components_in_creation_order_while_many_are_destroyed_in_any_order()
    {
        using var world = new World(3);
        world.Scenes.Add("field", _ => { });
        world.Scenes.LoadSceneImmediate(0);
        var random = new System.Random(3);
        var live = new List<HookLog>();
        for (var round = 0; round < 6; round++)
        {
            for (var i = 0; i < 150; i++)
            {
                live.Add(world.CreateObject("o" + round + "_" + i).AddComponent<HookLog>());
            }

            // Destroy most of them, oldest, newest and middle alike, some by object and some alone.
            for (var k = 0; k < 120; k++)
            {
                var at = random.Next(live.Count);
                // One in three, 40 a round, loses only its component and leaves the object
                // standing. The other 80 go as whole objects.
                if (k % 3 == 0)
                {
                    world.DestroyImmediate(live[at]);
                }
                else
                {
                    world.DestroyImmediate(live[at].Owner);
                }

                // RemoveAt keeps the rest in order and new ones are appended, so this list stays
                // in creation order and can be compared directly with the search result.
                live.RemoveAt(at);
            }

            var found = world.FindObjectsOfType<HookLog>();
            Assert.Equal(live, found);
            // The single search must give the oldest live component, not just any one of them.
            Assert.Equal(live.Count > 0 ? live[0] : null, world.FindObjectOfType<HookLog>());
        }

        // 900 objects made, 80 a round destroyed whole: the rest are still counted.
        Assert.Equal(900 - (6 * 80), world.ObjectCount);
    }

    [Fact]
    public void A_phase_list_trims_only_once_its_holes_are_swept_and_no_pass_is_walking_it()
    {
        using var world = new World(1);
        var list = new BehaviourList(FramePhase.Update);
        var slots = new int[300];
        var logs = new List<HookLog>();
        for (var i = 0; i < slots.Length; i++)
        {
            logs.Add(world.CreateObject("o" + i).AddComponent<HookLog>());
            // The slot is passed by reference because the list keeps the component's place in it,
            // and Remove needs that same variable to find the entry again.
            list.Add(logs[i], ref slots[i]);
        }

        for (var i = 2; i < slots.Length; i++)
        {
            // Removing leaves a hole instead of moving the others up, so 298 holes now follow the
            // two entries that stay.
            list.Remove(ref slots[i], logs[i]);
        }

        Assert.False(list.Trim()); // holes not swept yet
        list.Sweep(FramePhase.Update);
        _ = list.TakeSnapshot();
        Assert.False(list.Trim()); // a pass holds the buffer
        // Each snapshot must be released, or the list goes on counting as walked and refuses to
        // trim.
        list.ReleaseSnapshot();
        Assert.True(list.Trim());

        Assert.Equal(new Behaviour?[] { logs[0], logs[1] }, list.TakeSnapshot().ToArray());
        list.ReleaseSnapshot();
    }

    [Fact]
    public void After_a_big_scene_a_small_one_updates_finds_and_loads_as_ever_even_when_loaded_from_inside_an_update()
    {
        using var world = new World(1);
        var log = new List<string>();
        world.Scenes.Add("big", _ =>
        {
            for (var i = 0; i < 400; i++)
            {
                world.CreateObject("big" + i).AddComponent(new HookLog { Log = log, Tag = "big" });
            }
        });
        world.Scenes.Add("small", _ =>
        {
            world.CreateObject("s1").AddComponent(new HookLog { Log = log, Tag = "s1" });
            // Loading the big scene again from inside an update, in the middle of the phase's pass.
            world.CreateObject("s2").AddComponent(new HookLog { Log = log, Tag = "s2", OnUpdate = h => { if (world.Time.FrameCount == 4) { world.Scenes.LoadSceneImmediate(0); } } });
        });
        world.Scenes.LoadSceneImmediate(0);
        world.Tick(1f / 60f);
        world.Scenes.LoadScene(1);
        world.Tick(1f / 60f);
        log.Clear();

        world.Tick(1f / 60f);
        Assert.Equal(new[] { "s1:Start", "s2:Start", "s1:Update", "s2:Update" }, log);
        Assert.Equal(2, world.FindObjectsOfType<HookLog>().Count);
        // The 400 objects of the big scene are gone from the count as well as from the searches.
        Assert.Equal(2, world.ObjectCount);

        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        Assert.Equal("big", world.Scenes.ActiveScene.Name);
        Assert.Equal(400, world.FindObjectsOfType<HookLog>().Count);
        log.Clear();
        world.Tick(1f / 60f);
        // Exactly 400 shows that no behaviour was skipped or updated twice after the lists shrank
        // and grew again.
        Assert.Equal(400, log.FindAll(l => l == "big:Update").Count);
    }
}
