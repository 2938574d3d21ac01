/*
 * Checks how PoofFactory limits, places and pools its puffs by running it in a TestWorld. Each
 * test builds a factory with Make and asks for puffs through PoofBetween. It then reads the
 * outcome from the factory's pool: Playing totals the plays so far, and FindLastPlayed finds the
 * puff started most recently.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Spawning;
using Xunit;

namespace Tollbridge.Game.Tests.Spawning;

public sealed class PoofFactoryTests
{
    private static PoofFactory Make(TestWorld test)
    {
        // PlayOnAwake is off so that waking a pooled copy does not add to the play counts the
        // tests read.
        var template = SceneObject.FromRecipe(() =>
        {
            var o = new SceneObject("Poof");
            o.AddComponent(new ParticleEffect { PlayOnAwake = false, Duration = 0.3f });
            return o;
        }).GetComponent<ParticleEffect>()!;
        return test.Add("PoofFactory", new PoofFactory { PoofTemplate = template, StartSize = 2 });
    }

    private static int Playing(PoofFactory factory)
    {
        // Summing PlayCount still counts a puff that has ended or been reused, which counting the
        // playing ones would miss.
        var n = 0;
        foreach (var poof in factory.Pool!.Pool)
        {
            n += poof.PlayCount;
        }

        return n;
    }

    [Theory]
    // seconds between two requests -> puffs shown
    [InlineData(0.1f, 1)]
    [InlineData(0.2f, 1)]
    [InlineData(0.25f, 2)]
    public void Two_requests_closer_than_the_gap_show_one_puff(float apart, int expected)
    {
        using var test = new TestWorld();
        var factory = Make(test);
        test.Step();
        factory.PoofBetween(Vector3.Zero, Vector3.UnitX);

        // One frame of exactly the gap under test, so the comparison is not at the mercy of frame steps.
        test.World.Tick(apart);
        factory.PoofBetween(Vector3.Zero, Vector3.UnitX);

        Assert.Equal(expected, Playing(factory));
    }

    [Fact]
    public void A_puff_lands_at_a_fixed_height_within_half_the_distance_round_the_midpoint()
    {
        using var test = new TestWorld(11);
        var factory = Make(test);
        for (var i = 0; i < 20; i++)
        {
            // Waiting 0.25 s clears the gap, so each request shows a new puff, while the previous
            // one, lasting 0.3 s, may still be playing.
            test.StepSeconds(0.25f);
            factory.PoofBetween(Vector3.Zero, new Vector3(4f, 3f, 0f));
            var poof = FindLastPlayed(factory);
            Assert.Equal(PoofFactory.PoofHeight, poof.PlayPosition.Y);
            // The points are 5 apart with height included (4, 3, 0), so half is 2.5; measured flat
            // it would be only 2.
            Assert.True(MathUtil.FlatDistance(poof.PlayPosition, new Vector3(2f, 0f, 0f)) <= 2.5f + 1e-4f);
        }

        // Finished puffs go back to the pool, so twenty puffs never grew it past what was ever shown at once.
        Assert.True(factory.Pool!.Pool.Count <= 3);
    }

    /// <summary>
    /// The playing puff with the least elapsed time is the newest. Call it right after a request,
    /// since with nothing playing the result is null.
    /// </summary>
    private static ParticleEffect FindLastPlayed(PoofFactory factory)
    {
        ParticleEffect? best = null;
        foreach (var poof in factory.Pool!.Pool)
        {
            if (poof.IsPlaying && (best is null || poof.Elapsed < best.Elapsed))
            {
                best = poof;
            }
        }

        return best!;
    }
}
