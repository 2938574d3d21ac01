/*
 * Starts tweens with NaN or infinite settings, or with turns of a full circle and more, then runs
 * the world frame by frame and checks where they end. BrokenInputs builds the table of cases, and
 * Start turns a kind into the matching tween call, so one test body serves all the kinds. The
 * rotation tests look at points along the way as well as the end, because a full turn ends where
 * it began and the final angle alone would prove nothing.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Tollbridge.Engine.Tweens;
using Xunit;

namespace Tollbridge.Engine.Tests.Core;

/// <summary>Tweens handed broken numbers, and turns of a whole circle or more.</summary>
public sealed class TweenEdgeTests
{
    /// <summary>
    /// Crosses seven kinds with three settings and three values, 63 cases in all. The values travel
    /// as text and are parsed in the test.
    /// </summary>
    public static TheoryData<TweenKind, string, string> BrokenInputs()
    {
        var data = new TheoryData<TweenKind, string, string>();
        TweenKind[] kinds =
        {
            TweenKind.Position, TweenKind.LocalPosition, TweenKind.LocalY, TweenKind.LocalRotationEuler,
            TweenKind.RotationEuler, TweenKind.Scale, TweenKind.Value,
        };
        string[] values = { "NaN", "Infinity", "-Infinity" };
        foreach (var kind in kinds)
        {
            foreach (var what in new[] { "duration", "delay", "target" })
            {
                foreach (var value in values)
                {
                    data.Add(kind, what, value);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenInputs))]
    public void A_tween_given_a_non_finite_number_writes_only_finite_values_and_still_completes(TweenKind kind, string what, string value)
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        // A start that is neither zero nor the target, so that staying put and arriving can be
        // told apart.
        t.Position = new Vector3(1f, 2f, 3f);
        var bad = float.Parse(value, CultureInfo.InvariantCulture);
        // The bad number goes into X because LocalY and Value take their target from there. Y
        // stays finite, so a target that is only partly broken must be refused whole.
        var end = what == "target" ? new Vector3(bad, 5f, bad) : new Vector3(4f, 5f, 6f);
        var written = new List<float>();
        var tween = Start(world, kind, t, end, what == "duration" ? bad : 1f, written);
        if (what == "delay")
        {
            tween.SetDelay(bad);
        }

        var completions = 0;
        tween.OnComplete(() => completions++);

        // A broken duration or target ends the tween on its first step; a broken delay is no delay.
        world.Run(1);
        Assert.Equal(what == "delay" ? 0 : 1, completions);
        // With a broken delay this shows that the tween is already running after one frame and not
        // waiting for ever.
        Assert.True(tween.Elapsed > 0f);
        // That makes 66 frames, enough for a tween of one second to finish, and for a second
        // completion to show up if one were raised.
        world.Run(65);

        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        // Only the Value kind writes to this list; the other kinds are covered by the transform
        // check that follows.
        Assert.All(written, v => Assert.True(float.IsFinite(v), "the setter was handed " + v));
        Assert.True(Finite(t.Position) && Finite(t.LocalScale) && Finite(t.LocalEulerAngles), $"{t.Position} {t.LocalScale} {t.LocalEulerAngles}");
        if (what == "target")
        {
            // Nothing to go to: it stays as it was.
            Assert.Equal(new Vector3(1f, 2f, 3f), t.Position);
            // Checked for all kinds, so a refused target must not disturb a property the tween was
            // not aimed at either.
            Assert.Equal(Vector3.One, t.LocalScale);
            Assert.Empty(written);
        }
        else
        {
            // It ran its course, or had no time to take: either way it is at its end.
            var reached = kind switch
            {
                TweenKind.Position or TweenKind.LocalPosition => t.Position,
                TweenKind.LocalY => new Vector3(t.LocalPosition.Y, 5f, 6f),
                TweenKind.LocalRotationEuler or TweenKind.RotationEuler => t.LocalEulerAngles,
                TweenKind.Scale => t.LocalScale,
                _ => new Vector3(written[^1], 5f, 6f),
            };
            // Kinds that drive a single number put it in X and fill in 5 and 6 above, so one
            // comparison does for all. The object has no parent, so its local angles stand for the
            // world ones too.
            Assert.True(Vector3.Distance(new Vector3(4f, 5f, 6f), reached) < 1e-3f, reached.ToString());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_relative_full_turn_looped_for_ever_keeps_spinning(bool authored)
    {
        using var world = new World(1);
        var obj = new SceneObject("display");
        if (authored)
        {
            // The component is added before the object enters the world, so here the tween has to
            // come from the spawn and not from a call in the test.
            obj.AddComponent(new TweenAnimation
            {
                Kind = TweenKind.LocalRotationEuler,
                EndValue = new Vector3(0f, 360f, 0f),
                IsRelative = true,
                Duration = 1f,
                Ease = Ease.Linear,
                Loops = -1,
            });
        }

        world.Spawn(obj);
        var t = obj.Transform;
        if (!authored)
        {
            t.TweenLocalRotateBy(new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1);
        }

        // Quarter turns at 0.25 s, 1.5 s (half way through the second turn) and long after.
        var seen = new List<float>();
        // The running totals are 15, 90 and 615 frames, or 0.25, 1.5 and 10.25 turns, which leave
        // 90, 180 and 90 degrees.
        foreach (var frames in new[] { 15, 75, 525 })
        {
            world.Run(frames);
            seen.Add(t.LocalEulerAngles.Y);
        }

        Assert.Equal(90f, seen[0], 1f);
        Assert.Equal(180f, seen[1], 1f);
        Assert.Equal(90f, seen[2], 1f);
        // One tween is still active, so looping neither ended it nor piled up new ones.
        Assert.Equal(1, world.Tweens.Count);
    }

    [Fact]
    public void Turning_by_more_than_a_circle_goes_the_whole_way_and_ends_where_the_angles_say()
    {
        using var world = new World(1);
        var t = world.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var tween = t.TweenRotateBy(new Vector3(0f, 450f, 0f), 1f).SetEase(Ease.Linear);

        world.Run(30);
        var halfWay = t.EulerAngles.Y;
        world.Run(40);

        // Half of 450 is 225, and 30 + 225 = 255. Had the turn been cut to its remainder of 90,
        // this would read 75.
        Assert.Equal(255f, halfWay, 1f);
        Assert.False(tween.IsActive);
        // The full sum is 30 + 450 = 480, which is 120 once a whole circle is taken off.
        Assert.Equal(120f, t.EulerAngles.Y, 1f);
    }

    /// <summary>
    /// Kinds that move one number are given end.X, and the last arm handles Value, whose setter
    /// appends each number it receives to written.
    /// </summary>
    private static Tween Start(World world, TweenKind kind, Transform t, Vector3 end, float duration, List<float> written) => kind switch
    {
        TweenKind.Position => t.TweenMove(end, duration),
        TweenKind.LocalPosition => t.TweenLocalMove(end, duration),
        TweenKind.LocalY => t.TweenLocalMoveY(end.X, duration),
        TweenKind.LocalRotationEuler => t.TweenLocalRotate(end, duration),
        TweenKind.RotationEuler => t.TweenRotate(end, duration),
        TweenKind.Scale => t.TweenScale(end, duration),
        _ => world.Tweens.Value(0f, end.X, duration, written.Add),
    };

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
