using System;
using System.Collections.Generic;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>The world's lists of active renderers and canvases always hold what a scene search would find, in the same order.</summary>
public sealed class ActiveComponentsTests
{
    // Read after every change, and only now and then, so that comings and goings pile up between reads
    // (objects that leave and come back, newcomers that leave before they were ever read).
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 9)]
    [InlineData(5, 9)]
    [InlineData(6, 60)]
    public void The_list_matches_a_scene_search_through_random_comings_and_goings(int seed, int readEvery)
    {
        using var world = new World(seed);
        world.Scenes.Add("field", _ => { });
        world.Scenes.LoadSceneImmediate(0);
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        var copy = new List<MeshRenderer>();
        var canvases = new List<Canvas>();
        for (var step = 0; step < 1500; step++)
        {
            var pick = objects.Count > 0 ? objects[random.Next(objects.Count)] : null;
            switch (random.Next(8))
            {
                case 0:
                case 1:
                    // A new object, at the root or under another one, with a renderer or two.
                    var parent = pick is not null && random.Next(2) == 0 ? pick.Transform : null;
                    var made = world.CreateObject("o" + step, parent);
                    made.AddComponent<MeshRenderer>();
                    if (random.Next(4) == 0)
                    {
                        made.AddComponent<MeshRenderer>();
                    }

                    if (random.Next(3) == 0)
                    {
                        made.AddComponent<Canvas>();
                    }

                    objects.Add(made);
                    break;
                case 2:
                case 3:
                    pick?.SetActive(!pick.ActiveSelf);
                    break;
                case 4:
                    if (pick is not null)
                    {
                        world.DestroyImmediate(pick);
                        objects.RemoveAll(o => o.IsDestroyed);
                    }

                    break;
                case 5:
                    Component? part = random.Next(2) == 0 ? pick?.GetComponent<MeshRenderer>() : pick?.GetComponent<Canvas>();
                    if (part is not null)
                    {
                        world.DestroyImmediate(part);
                    }

                    break;
                case 6:
                    // Moved under another object, active or not, or back to the root.
                    var other = objects.Count > 0 ? objects[random.Next(objects.Count)] : null;
                    if (pick is not null && other is not null && other != pick && !IsUnder(other.Transform, pick.Transform))
                    {
                        pick.Transform.SetParent(random.Next(3) == 0 ? null : other.Transform);
                    }

                    break;
                default:
                    pick?.AddComponent<MeshRenderer>();
                    break;
            }

            if (step % readEvery != 0)
            {
                continue;
            }

            world.Renderers.CopyTo(copy);
            Assert.Equal(world.FindObjectsOfType<MeshRenderer>(), copy);
            world.Canvases.CopyTo(canvases);
            Assert.Equal(world.FindObjectsOfType<Canvas>(), canvases);
        }
    }

    [Fact]
    public void Bringing_out_every_pooled_renderer_late_grows_no_list()
    {
        using var world = new World(1);
        world.Scenes.Add("field", _ => { });
        world.Scenes.LoadSceneImmediate(0);
        var pooled = new List<SceneObject>();
        for (var i = 0; i < 2000; i++)
        {
            var o = world.CreateObject("pooled" + i);
            o.AddComponent<MeshRenderer>();
            o.SetActive(false);
            pooled.Add(o);
        }

        var copy = new List<MeshRenderer>(4096);
        world.Renderers.CopyTo(copy);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in pooled)
        {
            o.SetActive(true);
        }

        world.Renderers.CopyTo(copy);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2000, copy.Count);
        // Without room kept for every renderer made, the lists grow to 2000 here (about 170 KB).
        Assert.True(allocated < 1024, $"{allocated} bytes");
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
