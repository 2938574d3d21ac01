/*
 * Checks that behaviours get their Start before they hear of any contact, both for a level present
 * from the outset and for a component added in the middle of contact delivery. StartLog and the
 * contact listeners write to one shared list, so the order of its entries is the order of the
 * calls, and the assertions compare positions in it.
 */
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine.Physics;
using Xunit;

namespace Tollbridge.Engine.Tests.Physics;

public sealed class StartBeforeContactTests
{
    [Theory]
    [InlineData("made before the first frame")]
    [InlineData("loaded as a scene")]
    public void A_level_with_the_player_standing_in_a_zone_runs_every_start_before_the_first_contact(string how)
    {
        using var world = new World(1);
        var log = new List<string>();
        // One builder for both routes, so they differ only in when the objects come into being.
        void Build()
        {
            // The zone is made first, the player inside it, and the manager whose Start sets things up last.
            var zone = Shapes.Make(world, "zone", "box 2 2 2", Vector3.Zero, trigger: true);
            zone.Owner.AddComponent(new StartLog { Log = log, Tag = "zone" });
            Shapes.Listen(zone, log);
            var player = Shapes.Make(world, "player", "capsule 0.5 2", Vector3.Zero);
            player.Owner.AddComponent(new StartLog { Log = log, Tag = "player" });
            Shapes.Listen(player, log);
            world.CreateObject("manager").AddComponent(new StartLog { Log = log, Tag = "manager" });
        }

        if (how == "loaded as a scene")
        {
            // Scenes are loaded by index in the order added: 0 is the empty boot scene, 1 the
            // level.
            world.Scenes.Add("boot", _ => { });
            world.Scenes.Add("level", _ => Build());
            world.Scenes.LoadSceneImmediate(0);
            world.Run(3);
            world.Scenes.LoadScene(1);
        }
        else
        {
            Build();
        }

        // Frames long enough to hold a fixed step each, so contact could come before Update.
        Shapes.Tick(world, 3);

        var firstContact = log.IndexOf("zone:Enter(player)");
        // IndexOf gives -1 when the contact never came. The message then prints the whole log.
        Assert.True(firstContact >= 0, string.Join(", ", log));
        Assert.Equal(new[] { "zone:Start", "player:Start", "manager:Start" }, log.GetRange(0, 3));
        // Index 3 is the entry right after the three starts, so no contact slipped in between
        // them.
        Assert.Equal(3, firstContact);
    }

    [Fact]
    public void A_behaviour_added_in_a_contact_callback_hears_nothing_before_its_start()
    {
        using var world = new World(1);
        var log = new List<string>();
        var zone = Shapes.Make(world, "zone", "box 2 2 2", Vector3.Zero, trigger: true);
        // The new listener lands on the walker's object while that pair is being told. The
        // walker's own Enter comes next, and the late listener must miss it, then start, then hear
        // only the Stay of the second step. The ContactLog is added before the StartLog.
        Shapes.Listen(zone, log).OnEnter = (_, other) =>
            other.Owner.AddComponent(new ContactLog { Log = log, Tag = "late" }).Owner.AddComponent(new StartLog { Log = log, Tag = "late" });
        var walker = Shapes.Make(world, "walker", "sphere 0.5", Vector3.Zero);
        Shapes.Listen(walker, log);

        Shapes.Tick(world, 2);

        Assert.Equal(
            new[] { "zone:Enter(walker)", "walker:Enter(zone)", "late:Start", "zone:Stay(walker)", "walker:Stay(zone)", "late:Stay(zone)" },
            log);
    }

    private sealed class StartLog : Behaviour
    {
        public List<string> Log { get; set; } = new();

        public string Tag { get; set; } = "?";

        protected internal override void Start() => Log.Add(Tag + ":Start");
    }
}
