/*
 * Tests CompanionSpawner, which fills places round a pivot with companions at timed intervals, and
 * LimitedCompanionSpawner, which hands out a set number and then switches itself off. Most tests
 * build a TestWorld and a SquadRig, add a spawner, step frames and compare places, occupants and
 * game time. Spawns can only fall on a frame, so the timing checks allow a frame or two of slack.
 * One test instead compares the memory allocated in two runs that differ only in when a companion
 * joined.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.Tests.Characters;
using Xunit;

namespace Tollbridge.Game.Tests.Spawning;

public sealed class SpawnerTests
{
    private static CompanionSpawner MakeSpawner(SquadRig rig, Vector3 at, int places = 3, float interval = 4f, bool atStart = false, float angle = 50f, float yaw = 0f, bool withFactory = true)
    {
        var obj = new SceneObject("Spawner");
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        // The origin is a child with no offset of its own, so it takes its position and yaw from
        // the spawner object, and turning that object turns the whole ring of places.
        var origin = new SceneObject("Origin");
        origin.Transform.SetParent(obj.Transform, false);
        var spawner = obj.AddComponent(new CompanionSpawner
        {
            NpcFactory = withFactory ? rig.Factory : null,
            CompanionData = rig.CompanionData,
            SpawnCount = places,
            SpawnOrigin = origin.Transform,
            SpawnShiftAngle = angle,
            TimeBetweenSpawns = interval,
            SpawnAtStart = atStart,
        });
        rig.Test.World.Spawn(obj);
        return spawner;
    }

    /// <summary>Steps until the spawner has <paramref name="count"/> waiting companions; the game time then.</summary>
    private static float TimeOfSpawn(TestWorld test, CompanionSpawner spawner, int count)
    {
        // The limit is 1800 frames, or 30 s of game time. The condition is checked before the
        // first step, so a count already reached returns the current time unchanged.
        Assert.True(test.StepUntil(() => spawner.Companions.Count >= count, 60 * 30));
        return test.TimeNow;
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(1.5f)]
    public void The_first_spawn_comes_on_the_first_frame_after_half_an_interval(float interval)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = MakeSpawner(rig, new Vector3(5f, 0f, 5f), interval: interval);
        // Three frames pass first so that the start is not at time zero; the half interval must
        // then be measured from StartSpawning and not from the world's beginning.
        test.Step(3);
        var started = test.TimeNow;

        spawner.StartSpawning();
        var at = TimeOfSpawn(test, spawner, 1);

        // With an interval of 4 the spawn must come later than 2 s after the start, but no more
        // than one frame of 1/60 s beyond that. The extra 1e-4 absorbs float rounding.
        Assert.True(at > started + (interval / 2f));
        Assert.True(at <= started + (interval / 2f) + TestWorld.FrameDelta + 1e-4f);
    }

    [Fact]
    public void Three_places_from_the_start_fill_one_interval_apart_and_then_wait()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = MakeSpawner(rig, new Vector3(5f, 0f, 5f), interval: 1f, atStart: true);

        // Array elements are evaluated from left to right, so each call carries on from the frame
        // where the previous one stopped.
        var times = new[] { TimeOfSpawn(test, spawner, 1), TimeOfSpawn(test, spawner, 2), TimeOfSpawn(test, spawner, 3) };
        // Three more intervals pass with all places full, which would expose a fourth spawn.
        test.StepSeconds(3f);

        // The first wait is half the interval of 1 s, and the later ones are whole intervals.
        Assert.InRange(times[0], 0.5f, 0.5f + (2 * TestWorld.FrameDelta));
        Assert.InRange(times[1] - times[0], 1f, 1f + (2 * TestWorld.FrameDelta));
        Assert.InRange(times[2] - times[1], 1f, 1f + (2 * TestWorld.FrameDelta));
        Assert.Equal(3, spawner.Companions.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(spawner.Companions[i], spawner.GetOccupant(i));
            Assert.True(Vector3.Distance(spawner.GetPlacePosition(i), spawner.Companions[i].Transform.Position) < 0.05f);
            Assert.Contains(spawner.Companions[i].PurchaseController!.Price, new[] { 0, 100, 200 });
        }
    }

    [Theory]
    // places, angle, pivot yaw
    [InlineData(3, 50f, 0f)]
    [InlineData(4, 90f, 30f)]
    [InlineData(6, 60f, -90f)]
    public void Places_lie_two_units_round_the_pivot_at_whole_steps_of_the_angle(int places, float angle, float yaw)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var pivot = new Vector3(5f, 0f, -4f);
        var spawner = MakeSpawner(rig, pivot, places: places, angle: angle, yaw: yaw);

        Assert.Equal(places, spawner.PlaceCount);
        for (var i = 0; i < places; i++)
        {
            // A turn of zero points along +Z. For 4 places, 90 degrees and yaw 30, place 1 is at
            // 120 degrees: its offset is about (1.73, 0, -1), which puts it near (6.73, 0, -5).
            var turn = (yaw + (angle * i)) * MathF.PI / 180f;
            var expected = pivot + (2f * new Vector3(MathF.Sin(turn), 0f, MathF.Cos(turn)));
            Assert.True(Vector3.Distance(expected, spawner.GetPlacePosition(i)) < 1e-4f, $"place {i} at {spawner.GetPlacePosition(i)}, expected {expected}");
        }
    }

    [Fact]
    public void A_hire_frees_the_place_and_the_next_one_waits_a_full_interval_even_long_after_the_last_spawn()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = MakeSpawner(rig, new Vector3(5f, 0f, 5f), interval: 1f, atStart: true);
        TimeOfSpawn(test, spawner, 3);
        // Five idle seconds leave the last spawn far more than one interval behind. If the wait
        // were counted from that spawn, the freed place would be refilled at once instead of 1 s
        // after the hire.
        test.StepSeconds(5f);
        var middle = spawner.Companions[1];

        rig.Pay(middle.PurchaseController!);
        var hiredAt = test.TimeNow;

        Assert.Null(spawner.GetOccupant(1));
        Assert.DoesNotContain(middle, spawner.Companions);
        var refilled = TimeOfSpawn(test, spawner, 3);
        Assert.InRange(refilled - hiredAt, 1f, 1f + (2 * TestWorld.FrameDelta));
        // The newcomer goes to the end of the list but into the freed place 1, so after a hire
        // list order and place order no longer match.
        Assert.Same(spawner.Companions[2], spawner.GetOccupant(1));
    }

    [Fact]
    public void Removing_a_character_that_holds_no_place_changes_nothing_and_its_place_is_where_it_stands()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = MakeSpawner(rig, new Vector3(5f, 0f, 5f), interval: 1f, atStart: true);
        TimeOfSpawn(test, spawner, 1);
        var clock = spawner.LastSpawnTime;
        var stranger = rig.Spawn(new Vector3(-7f, 0f, 2f));
        // Five frames move the time on, so a clock reset by the removal would differ from the
        // saved one, yet they are too short for a second spawn at a 1 s interval.
        test.Step(5);

        spawner.RemoveFromPlaces(stranger);

        Assert.Equal(clock, spawner.LastSpawnTime);
        // A character without a place gets its own position back, while one that holds a place
        // gets that place's position.
        Assert.Equal(stranger.Transform.Position, spawner.GetPlace(stranger));
        Assert.Equal(spawner.GetPlacePosition(0), spawner.GetPlace(spawner.Companions[0]));
    }

    [Fact]
    public void Stopping_sends_the_waiting_companions_back_and_leaves_a_hired_one_alone()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = MakeSpawner(rig, new Vector3(5f, 0f, 5f), interval: 1f, atStart: true);
        TimeOfSpawn(test, spawner, 3);
        var hired = spawner.Companions[2];
        rig.Pay(hired.PurchaseController!);
        // The list is copied because StopSpawning empties the spawner's own, and it is taken after
        // the hire so that it holds only the two still waiting.
        var waiting = new List<Companion>(spawner.Companions);

        spawner.StopSpawning();

        Assert.Equal(2, waiting.Count);
        Assert.All(waiting, c => Assert.False(c.Owner.ActiveSelf));
        Assert.Empty(spawner.Companions);
        for (var i = 0; i < spawner.PlaceCount; i++)
        {
            Assert.Null(spawner.GetOccupant(i));
        }

        Assert.True(hired.Owner.ActiveSelf);
        Assert.True(hired.IsHired);
        // Three intervals without a spawn show that the timer has stopped too, not just that the
        // places were cleared.
        test.StepSeconds(3f);
        Assert.Empty(spawner.Companions);
    }

    [Fact]
    public void A_companion_new_to_the_fight_takes_the_guards_of_every_engaged_camp_allocating_no_more_than_a_veteran()
    {
        var (veteranCandidates, veteranBytes) = EngageTwoCamps(newcomer: false);
        var (newcomerCandidates, newcomerBytes) = EngageTwoCamps(newcomer: true);

        // Twelve is the 5 enemies of the north camp plus the 7 of the south camp.
        Assert.Equal(12, veteranCandidates);
        Assert.Equal(12, newcomerCandidates);
        // The byte counts must match exactly, so any storage a newcomer needs for these candidates
        // has to be in place before the camps engage, not grown during it.
        Assert.True(newcomerBytes == veteranBytes, $"newcomer {newcomerBytes} bytes, veteran {veteranBytes} bytes while the camps engaged");
    }

    /// <summary>
    /// Two camps notice the player, lose it and notice it again; the companion is handed out before the
    /// first time (a veteran of it) or between the two. Gives its candidates and the bytes of the second time.
    /// </summary>
    private static (int Candidates, long Bytes) EngageTwoCamps(bool newcomer)
    {
        using var test = new TestWorld();
        var away = new Vector3(30f, 0f, 0f);
        var rig = new SquadRig(test, playerStart: away);
        MakeSpawner(rig, new Vector3(30f, 0f, 6f), places: 1);
        // The camps stand 4 units either side of the origin with a range of 6, so a player at the
        // origin is noticed by both and one 30 units away by neither.
        var north = rig.Guard(new Vector3(0f, 0f, 4f), enemies: 5, range: 6f);
        var south = rig.Guard(new Vector3(0f, 0f, -4f), enemies: 7, range: 6f);
        test.Step();
        var companion = newcomer ? null : rig.Spawn(new Vector3(30f, 0f, -3f));

        // Both variants run this first engagement, so the two measurements differ only in whether
        // the companion was there for it.
        rig.Player.Transform.Position = Vector3.Zero;
        Assert.True(test.StepUntil(() => north.IsInAggro && south.IsInAggro, 120));
        rig.Player.Transform.Position = away;
        Assert.True(test.StepUntil(() => !north.IsInAggro && !south.IsInAggro, 600));
        companion ??= rig.Spawn(new Vector3(30f, 0f, -3f));
        test.Step(10);
        // Starting from no candidates proves that those counted at the end all come from the
        // second engagement.
        Assert.Empty(companion.TargetSetter!.Candidates);

        rig.Player.Transform.Position = Vector3.Zero;
        // The counter covers only the current thread, so tests running on other threads do not
        // disturb it. What the stepping itself allocates is included in both variants alike.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(test.StepUntil(() => north.IsInAggro && south.IsInAggro, 120));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (companion.TargetSetter.Candidates.Count, allocated);
    }

    [Fact]
    public void Without_a_factory_nothing_spawns_and_the_clock_stays()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        // The rig's factory is destroyed as well as left unassigned, so the spawner has none to
        // find in the world either.
        rig.Factory.Owner.Destroy();
        test.Step();
        var spawner = MakeSpawner(rig, new Vector3(5f, 0f, 5f), interval: 1f, atStart: true, withFactory: false);
        test.StepSeconds(3f);

        Assert.False(spawner.IsInit);
        Assert.Null(spawner.Spawn());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void A_limited_spawner_hands_out_its_count_then_switches_itself_off_rearmed(int count)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var obj = new SceneObject("Limited");
        obj.Transform.Position = new Vector3(-5f, 0f, 5f);
        var spawner = obj.AddComponent(new LimitedCompanionSpawner { NpcFactory = rig.Factory, CompanionData = rig.CompanionData, TimeBetweenSpawns = 0.5f });
        test.World.Spawn(obj);
        // The count is set after the object has entered the world, and the number of places has to
        // follow it.
        spawner.CompanionsToSpawnCount = count;
        Assert.Equal(count, spawner.PlaceCount);
        var handedOut = new List<Companion>();

        spawner.StartSpawning();
        // Gives up after 300 frames, or 5 s, which is ample for two spawns 0.5 s apart, and ends
        // early once the spawner's object goes inactive.
        for (var i = 0; i < 60 * 5 && obj.ActiveSelf; i++)
        {
            test.Step();
        }

        // Companions are counted by what is still active in the factory's pool, which also shows
        // that switching off after the last one does not send them back as StopSpawning does.
        for (var i = 0; i < rig.Factory.Pool!.Pool.Count; i++)
        {
            if (rig.Factory.Pool.Pool[i].Owner.ActiveSelf)
            {
                handedOut.Add(rig.Factory.Pool.Pool[i]);
            }
        }

        Assert.Equal(count, handedOut.Count);
        Assert.False(obj.ActiveSelf);
        Assert.False(spawner.IsSpawning);
        // The remaining count is full again, so the spawner can be switched on for another round
        // without setting it anew.
        Assert.Equal(count, spawner.RemainingCount);
    }

    [Fact]
    public void A_limited_spawner_set_to_nothing_switches_off_at_once()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test);
        var spawner = test.Add("Limited", new LimitedCompanionSpawner { NpcFactory = rig.Factory, TimeBetweenSpawns = 0.5f });

        // The object is active after Add and no frame is stepped, so setting the count must itself
        // switch it off.
        spawner.CompanionsToSpawnCount = 0;

        Assert.False(spawner.Owner.ActiveSelf);
        Assert.False(spawner.IsSpawning);
    }
}
