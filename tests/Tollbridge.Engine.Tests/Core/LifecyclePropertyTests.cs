/*
 * Turns an array of random integers into operations on five objects, then checks the hooks they
 * recorded. Hook_rules_hold_for_any_script decodes and runs each integer, ticks a last frame and
 * quits the world, so that teardown is in the log too. CheckSequences then splits the shared log
 * by tag and replays the hooks of each tag against three flags. A tag must belong to one
 * behaviour, because entries under the same tag are judged as one life.
 */
using System.Collections.Generic;
using FsCheck.Xunit;
using Tollbridge.Engine;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>
/// Random scripts of activations, enables, destroys, clones and frames over a small tree must never
/// break the hook rules: one Awake first, OnEnable and OnDisable alternating, Start once and before any
/// Update, Update only while enabled, nothing after OnDestroy, and the enabled state matching the object.
/// </summary>
public sealed class LifecyclePropertyTests
{
    private const int Slots = 5;

    [Property(MaxTest = 300)]
    public void Hook_rules_hold_for_any_script(int[] script)
    {
        using var world = new World(1);
        var log = new List<string>();
        var objects = new List<SceneObject>();
        var hooks = new List<HookLog>();
        // Grows with each run of the recipe, so the behaviours it builds get different tags. Under
        // a shared tag, a second Awake would land at an index above 0 and fail the check.
        var built = 0;
        var template = SceneObject.FromRecipe(() =>
        {
            var o = new SceneObject("t");
            o.AddComponent(new HookLog { Log = log, Tag = "built" + built++ });
            return o;
        });

        // 0 and 1 are roots, 2 under 0, 3 under 2, 4 under 1.
        for (var i = 0; i < Slots; i++)
        {
            // A parent has a lower index than its child, so it is already in the list when it is
            // looked up here.
            Transform? parent = i switch { 2 => objects[0].Transform, 3 => objects[2].Transform, 4 => objects[1].Transform, _ => null };
            var o = world.CreateObject("o" + i, parent);
            objects.Add(o);
            hooks.Add(o.AddComponent(new HookLog { Log = log, Tag = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        }

        foreach (var raw in script ?? System.Array.Empty<int>())
        {
            // Clearing the sign bit keeps the remainder and the slot from going negative, even for
            // int.MinValue. For example, 21 gives operation 21 % 8 = 5 and slot 21 / 8 % 5 = 2, a
            // clone under object 2.
            var op = (raw & 0x7fffffff) % 8;
            var slot = ((raw & 0x7fffffff) / 8) % Slots;
            // Destroyed objects keep their slot, so later steps may also act on dead ones.
            var target = objects[slot];
            switch (op)
            {
                case 0:
                    target.SetActive(false);
                    break;
                case 1:
                    target.SetActive(true);
                    break;
                case 2:
                    hooks[slot].Enabled = !hooks[slot].Enabled;
                    break;
                case 3:
                    target.Destroy();
                    break;
                case 4:
                    world.DestroyImmediate(target);
                    break;
                case 5:
                    // A dead target cannot be a parent, so the clone goes to the root. Clones take
                    // no slot; later steps reach them through an ancestor or a frame.
                    world.Instantiate(template.GetComponent<HookLog>()!, target.IsAlive() ? target.Transform : null);
                    break;
                case 6:
                    // The callback stays in place, so the object switches itself off again in the
                    // first update after it is reactivated.
                    hooks[slot].OnUpdate = self => self.Owner.SetActive(!self.Owner.ActiveSelf);
                    break;
                default:
                    world.Tick(1f / 60f);
                    break;
            }
        }

        // Gives pending starts and deferred destroys one more frame before Quit.
        world.Tick(1f / 60f);
        world.Quit();

        CheckSequences(log);
        for (var i = 0; i < Slots; i++)
        {
            Assert.True(hooks[i].State == LifeState.Destroyed || hooks[i].State == LifeState.New);
            Assert.False(hooks[i].IsActiveAndEnabled);
        }
    }

    private static void CheckSequences(List<string> log)
    {
        var perTag = new Dictionary<string, List<string>>();
        foreach (var entry in log)
        {
            // Splits at the last colon: "3:Awake" becomes tag "3" and hook "Awake".
            var at = entry.LastIndexOf(':');
            var tag = entry[..at];
            if (!perTag.TryGetValue(tag, out var list))
            {
                list = new List<string>();
                perTag.Add(tag, list);
            }

            list.Add(entry[(at + 1)..]);
        }

        foreach (var (tag, hooks) in perTag)
        {
            var enabled = false;
            var started = false;
            var destroyed = false;
            for (var i = 0; i < hooks.Count; i++)
            {
                var h = hooks[i];
                // Tested ahead of the switch, so a second OnDestroy fails as well.
                Assert.False(destroyed, $"{tag}: {h} after OnDestroy");
                switch (h)
                {
                    case "Awake":
                        Assert.Equal(0, i);
                        break;
                    case "OnEnable":
                        Assert.False(enabled, $"{tag}: OnEnable twice");
                        enabled = true;
                        break;
                    case "OnDisable":
                        Assert.True(enabled, $"{tag}: OnDisable without OnEnable");
                        enabled = false;
                        break;
                    case "Start":
                        Assert.False(started, $"{tag}: Start twice");
                        Assert.True(enabled, $"{tag}: Start while disabled");
                        // Not reset by OnDisable, so a re-enabled behaviour may not start again.
                        started = true;
                        break;
                    case "Update":
                        Assert.True(started, $"{tag}: Update before Start");
                        Assert.True(enabled, $"{tag}: Update while disabled");
                        break;
                    case "OnDestroy":
                        Assert.False(enabled, $"{tag}: OnDestroy while enabled");
                        destroyed = true;
                        break;
                }
            }

            // Together with the index check above, this proves exactly one Awake. The list has a
            // first entry because it is created only when there is one to add.
            Assert.Equal("Awake", hooks[0]);
        }
    }
}
