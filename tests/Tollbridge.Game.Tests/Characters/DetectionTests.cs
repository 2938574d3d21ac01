/*
 * Exercises how characters find whom to attack: detectors, which sample their surroundings at
 * intervals of game time, and target setters, which choose from a list they are given. Each case
 * builds its own TestWorld, puts RecordingTargets at known distances through the Target helper,
 * and then either steps the world so that sampling runs by itself or calls the methods directly.
 * In the direct calls Check or SetCandidates comes before SetClosestDamagable, which picks from
 * the candidates gathered by then. The cases with a player and companions get them from a
 * SquadRig, whose data and squad decide whether the player may be chosen at all.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Timing;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;
using Tollbridge.Game.Tests.Weapons;
using Xunit;

namespace Tollbridge.Game.Tests.Characters;

public sealed class DetectionTests
{
    /// <summary>
    /// Returns the component rather than its object, so that a test can compare it by reference
    /// with what a detector or setter holds. The position is the exact distance from anything left
    /// at the origin; the collider is there for the detectors' search, while the list-based setters
    /// need only the component.
    /// </summary>
    private static RecordingTarget Target(TestWorld test, Vector3 at, string name = "Target")
    {
        var obj = test.Create(name);
        obj.Transform.Position = at;
        obj.AddComponent(new SphereCollider { Radius = 0.3f });
        return obj.AddComponent<RecordingTarget>();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_detector_looks_once_every_tenth_of_a_second_of_game_time(float timeScale)
    {
        using var test = new TestWorld();
        test.World.Time.TimeScale = timeScale;
        var detector = test.Add<TargetDetector>("Detector");
        var created = test.TimeNow;

        // The run lasts two seconds for each time scale and the bounds below stay the same, so an
        // interval measured in unscaled time would show up in the 0.5 and 2 cases.
        test.StepSeconds(2f);

        var times = detector.CheckTimes;
        Assert.True(times[0] > created + AbstractDamagableDetector<RecordingTarget>.DefaultTimeBetweenChecks);
        for (var i = 1; i < times.Count; i++)
        {
            // A check can only fall on a step, so it lands a little after the interval has passed.
            // The gap is therefore strictly above 0.1 and may overshoot by less than two fixed
            // steps.
            var gap = times[i] - times[i - 1];
            Assert.True(gap > 0.1f && gap < 0.1f + (2 * Time.FixedDeltaTime), $"gap {gap}");
        }

        // Two seconds have room for at most 20 gaps of over 0.1 s, and each overshoot lowers the
        // count: gaps of 0.12 s would give about 16.
        Assert.InRange(times.Count, 15, 20);
    }

    [Fact]
    public void A_detector_remembers_the_nearest_in_range_and_forgets_it_when_it_leaves()
    {
        using var test = new TestWorld();
        var detector = test.Add<TargetDetector>("Detector");
        var far = Target(test, new Vector3(4f, 0f, 0f), "Far");
        var near = Target(test, new Vector3(0f, 0f, -2f), "Near");
        Target(test, new Vector3(9f, 0f, 0f), "Out of range");

        test.StepSeconds(0.3f);
        Assert.Same(near, detector.ClosestDamagable);
        // The targets at distances 4 and 2 count and the one at 9 does not, so the list holds all
        // that are in range, not just the nearest.
        Assert.Equal(2, detector.DamagablesInRange!.Count);

        // Both have to leave. If only the near one moved away, the far one at distance 4 would
        // become the closest and the result would not be null.
        near.Transform.Position = new Vector3(0f, 0f, -20f);
        far.Transform.Position = new Vector3(0f, 0f, -30f);
        test.StepSeconds(0.3f);
        Assert.Null(detector.ClosestDamagable);
    }

    [Fact]
    public void On_equal_distances_the_earlier_candidate_wins_for_detectors_and_target_setters()
    {
        using var test = new TestWorld();
        var detector = test.Add<TargetDetector>("Detector");
        var a = Target(test, new Vector3(3f, 0f, 0f), "A");
        var b = Target(test, new Vector3(-3f, 0f, 0f), "B");
        var c = Target(test, new Vector3(0f, 0f, 4f), "C");

        // The distances are 4, 3 and 3 in this order, so b and a tie for the nearest and b comes
        // first. A later candidate must be strictly nearer to replace the one already found.
        detector.SetCandidates(c, b, a);
        detector.SetClosestDamagable();
        Assert.Same(b, detector.ClosestDamagable);

        // The stable sort keeps b ahead of a.
        Assert.Same(b, detector.GetClosest(Vector3.Zero));
        // The candidates went in as c, b, a and now read by distance: 3, 3, 4.
        Assert.Equal(new[] { b, a, c }, detector.DamagablesInRange);

        // Here a stands before b, the reverse of the detector's list, so the winner changes with
        // list order and cannot depend on which object was made first.
        var setter = new ListTargetSetter(detector.Transform, new List<RecordingTarget> { a, c, b });
        setter.SetTarget();
        Assert.Same(a, setter.Target);
    }

    [Fact]
    public void Sampling_allocates_nothing_once_warm()
    {
        using var test = new TestWorld();
        var detector = test.Add<TargetDetector>("Detector");
        for (var i = 0; i < 12; i++)
        {
            Target(test, new Vector3(MathF.Cos(i), 0f, MathF.Sin(i)) * 3f);
        }

        // Stepping and sampling once beforehand lets buffers reach the size needed for twelve
        // targets, so that first-use allocations fall outside the measurement.
        test.Step(2);
        detector.Check();
        detector.SetClosestDamagable();
        // Room is reserved up front because a list that grows inside the measured loop would
        // allocate a new array and spoil the zero.
        detector.CheckTimes.Capacity = 2000;
        var allocated = Allocations.Quietest(3, () =>
        {
            for (var i = 0; i < 500; i++)
            {
                detector.Check();
                detector.SetClosestDamagable();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(12, detector.DamagablesInRange!.Count);
    }

    /// <summary>
    /// The limit is exclusive: 999.9 is chosen, while exactly 1000 is already too far, even when no
    /// other candidate exists.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(999.9f, true)]
    [InlineData(1200f, false)]
    public void A_target_setter_never_chooses_a_candidate_1000_or_more_away(float distance, bool chosen)
    {
        using var test = new TestWorld();
        var self = test.Create("Self").Transform;
        var target = Target(test, new Vector3(distance, 0f, 0f));

        var setter = new ListTargetSetter(self, new List<RecordingTarget> { target });
        setter.SetTarget();

        Assert.Equal(chosen, setter.Target is not null);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("deactivated")]
    public void A_gone_candidate_is_skipped_and_a_held_one_is_dropped_at_the_next_read(string how)
    {
        using var test = new TestWorld();
        var self = test.Create("Self").Transform;
        var near = Target(test, new Vector3(1f, 0f, 0f), "Near");
        var far = Target(test, new Vector3(5f, 0f, 0f), "Far");
        var setter = new ListTargetSetter(self, new List<RecordingTarget> { near, far });
        setter.SetTarget();
        Assert.Same(near, setter.Target);

        Action<RecordingTarget> gone = how == "dead" ? t => t.IsDead = true : t => t.Owner.SetActive(false);
        gone(near);

        // Reading Target checks the held candidate again and gives null once it is dead or
        // inactive. The read does not look for a replacement; the far target is taken only when
        // SetTarget runs again.
        Assert.Null(setter.Target);
        setter.SetTarget();
        Assert.Same(far, setter.Target);
    }

    [Theory]
    // aggro, default, lone
    [InlineData("aggro", 12f)]
    [InlineData("default", 5f)]
    [InlineData("lone", 1f)]
    public void The_player_detector_switches_between_its_three_ranges(string mode, float range)
    {
        using var test = new TestWorld();
        var detector = test.Add("Detector", new PlayerDetector { AggroDetectionRange = 12f });
        // Starting from aggro makes the other two cases prove a real change, since a detector that
        // already began with the expected range would pass without switching.
        detector.SetAggro();

        switch (mode)
        {
            case "aggro":
                detector.SetAggro();
                break;
            case "default":
                detector.SetDefault();
                break;
            default:
                detector.SetLone();
                break;
        }

        Assert.Equal(range, detector.DetectionRange);
    }

    /// <summary>
    /// In the second row the player is nearer, at 1 against 3, yet the companion wins. In the last
    /// row a negative distance means that no companion is spawned, and the answer is nobody rather
    /// than the player.
    /// </summary>
    [Theory]
    // companions hired, player distance, companion distance -> who is closest ("player", "companion", "none")
    [InlineData(0, 1f, 3f, "player")]
    [InlineData(1, 1f, 3f, "companion")]
    [InlineData(1, 3f, 1f, "companion")]
    [InlineData(1, 1f, -1f, "none")]
    public void The_friendly_detector_passes_over_the_player_while_it_has_companions(int hired, float playerAt, float companionAt, string expected)
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, new Vector3(playerAt, 0f, 0f));
        // The count is set by hand and need not match the companions present, which shows that the
        // detector goes by this number and not by whom it finds nearby.
        rig.Data.CompanionCount = hired;
        Companion? companion = null;
        if (companionAt > 0f)
        {
            companion = rig.Spawn(new Vector3(companionAt, 0f, 0f));
        }

        var detector = test.Add("Detector", new FriendlyNPCDetector { PlayerData = rig.Data });
        detector.Check();
        detector.SetClosestDamagable();

        object? want = expected switch { "player" => rig.Player, "companion" => companion, _ => null };
        Assert.Same(want, detector.ClosestDamagable);
    }

    [Fact]
    public void An_enemy_chooses_the_player_only_while_the_squad_is_empty_however_far_away()
    {
        using var test = new TestWorld();
        var rig = new SquadRig(test, new Vector3(1f, 0f, 0f));
        var self = test.Create("Enemy").Transform;
        var setter = new EnemyTargetSetter(self, rig.Squad);

        // At 1500 the player is beyond the 1000 limit that applies to listed candidates, so a lone
        // player must be chosen without that distance test.
        rig.Player.Transform.Position = new Vector3(1500f, 0f, 0f);
        setter.SetTarget();
        Assert.Same(rig.Player, setter.Target);

        rig.Player.Transform.Position = new Vector3(1f, 0f, 0f);
        // The companion stands 500 away and the player only 1, so hiring anyone rules the player
        // out whatever the distances are.
        var companion = rig.Hire(new Vector3(500f, 0f, 0f));
        setter.SetTarget();
        Assert.Same(companion, setter.Target);
    }

    /// <summary>Targets on layers 3 and 5, the nearest made last, among plain colliders on the same layers.</summary>
    [Theory]
    [InlineData(-1, "A B C D")]
    [InlineData((1 << 3) | (1 << 5), "A B C D")]
    [InlineData(1 << 3, "A C")]
    [InlineData(1 << 5, "B D")]
    [InlineData(1 << 4, "")]
    [InlineData(0, "")]
    public void A_narrowed_search_finds_the_same_candidates_in_the_same_order_on_its_layers(int mask, string expected)
    {
        using var test = new TestWorld();
        // Each set bit lets one layer through: 1 << 3 admits layer 3 only, and -1 has all bits set
        // and admits every layer.
        var detector = test.Create("Detector").AddComponent(new TargetDetector { SearchMask = new LayerMask(mask) });
        var layers = new[] { 3, 5, 3, 5 };
        var spots = new[] { new Vector3(3f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, -4f) };
        for (var i = 0; i < layers.Length; i++)
        {
            var target = Target(test, spots[i], ((char)('A' + i)).ToString());
            target.Owner.Layer = layers[i];
            var plain = test.Create("Crate");
            // Reading the layers backwards puts each crate on the other layer from its target: A
            // is on 3 and its crate on 5. Every mask that admits a target thus also admits crates,
            // which must not appear in the result.
            plain.Layer = layers[layers.Length - 1 - i];
            plain.Transform.Position = spots[i] * 0.5f;
            plain.AddComponent(new SphereCollider { Radius = 0.3f });
        }

        test.StepSeconds(0.3f);

        var names = new List<string>();
        // The list has to exist even when the mask admits nothing, or this loop would throw
        // instead of giving no names.
        foreach (var found in detector.DamagablesInRange!)
        {
            names.Add(found.Owner.Name);
        }

        // The targets are at distances 3, 1, 2 and 4, so the expected A B C D is the order of
        // creation, not of distance.
        Assert.Equal(expected, string.Join(' ', names));
    }
}
