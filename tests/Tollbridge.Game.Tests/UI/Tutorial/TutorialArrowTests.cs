/*
 * Checks the tutorial arrow in two forms: a queued one that points at a hire point and then at an
 * enemy spawner, and a single one fixed on the spawner. Most tests build a Rig, which wires one
 * form to a highlight tween, player data and its own event channels. They then step frames, raise
 * events or capture the spawner, and read the arrow's heading and finished state. Events and
 * captures are asserted without a step in between, so the finish has to happen inside the call,
 * while turning is asserted after a step.
 */
using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Core;
using Tollbridge.Game.Spawning;
using Tollbridge.Game.UI.Tutorial;
using Xunit;

namespace Tollbridge.Game.Tests.UI.Tutorial;

public sealed class TutorialArrowTests
{
    private static readonly Vector3 HirePoint = new(-10f, 0f, 0f);
    private static readonly Vector3 SpawnerPoint = new(0f, 0f, 10f);

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The arrow is added last because it reads its spawner as it is added: with captured set,
        /// the rig is already finished when this constructor returns.
        /// </summary>
        public Rig(bool captured = false, bool single = false)
        {
            Test = new TestWorld();
            Data.Init(0, 100, 0, 0, 3, 1f);
            var hire = Test.Create("Hire");
            hire.Transform.Position = HirePoint;
            Hire = hire.AddComponent(new CompanionSpawner());
            var spawner = Test.Create("Spawner");
            spawner.Transform.Position = SpawnerPoint;
            Spawner = spawner.AddComponent(new EnemySpawner { IsCaptured = captured });
            // A stopped highlight counts as proof that the tutorial ended it, so the tween must
            // not run out by itself; hence the loop count of -1.
            Highlight = Test.Create("Highlight").AddComponent(new TweenAnimation { Kind = TweenKind.Scale, EndValue = new Vector3(1.2f), Loops = -1, LoopType = LoopType.Yoyo });
            var arrow = Test.Create("Arrow");
            Arrow = single
                ? arrow.AddComponent(new SingleTargetTutorialArrowController { EnemySpawnerTarget = Spawner, SpawnerTween = Highlight, PlayerDiedEventMediator = Channels.PlayerDied, PlayerWonEventMediator = Channels.PlayerWon })
                : arrow.AddComponent(new QueuedTargetTutorialController { CompanionSpawnerToHireFrom = Hire, PlayerData = Data, EnemySpawnerTarget = Spawner, SpawnerTween = Highlight, PlayerDiedEventMediator = Channels.PlayerDied, PlayerWonEventMediator = Channels.PlayerWon });
        }

        public TestWorld Test { get; }

        public EventChannels Channels { get; } = new();

        public PlayerData Data { get; } = new();

        public CompanionSpawner Hire { get; }

        public EnemySpawner Spawner { get; }

        public TweenAnimation Highlight { get; }

        public TutorialArrowController Arrow { get; }

        /// <summary>
        /// All three effects must hold together: the flag is set, the arrow's object is switched
        /// off and the highlight has stopped. A finish that missed one would leave this false.
        /// </summary>
        public bool IsFinished => Arrow.TutorialFinished && !Arrow.Owner.ActiveSelf && !Highlight.IsPlaying;

        /// <summary>Where the arrow points, on the ground plane.</summary>
        public Vector3 Heading => Arrow.Transform.Forward;

        public void Dispose() => Test.Dispose();
    }

    private static void AssertPointsAt(Rig rig, Vector3 point)
    {
        // Normalizing drops the distance, so from an arrow at the origin the hire point gives (-1,
        // 0, 0) and the spawner (0, 0, 1). A point equal to the arrow's position would give NaN
        // and fail the comparison.
        var want = Vector3.Normalize(point - rig.Arrow.Transform.Position);
        Assert.True(Vector3.Distance(want, rig.Heading) < 1e-3f, $"points {rig.Heading}, wanted {want}");
    }

    [Fact]
    public void The_arrow_stays_on_the_hire_point_with_one_hire_and_turns_to_the_spawner_the_frame_after_the_second()
    {
        using var rig = new Rig();
        rig.Test.Step();
        AssertPointsAt(rig, HirePoint);
        rig.Data.CompanionCount = 1;
        rig.Test.Step(3);
        AssertPointsAt(rig, HirePoint);

        rig.Data.CompanionCount = 2;
        // The step that sees the second hire only clears the current target, so the heading is
        // still the old one. The step after it picks the spawner.
        rig.Test.Step();
        AssertPointsAt(rig, HirePoint);
        Assert.Null(((QueuedTargetTutorialController)rig.Arrow).CurrentTarget);
        rig.Test.Step();
        AssertPointsAt(rig, SpawnerPoint);
        rig.Test.Step(5);
        AssertPointsAt(rig, SpawnerPoint);
        Assert.False(rig.Arrow.TutorialFinished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Capturing_the_spawner_finishes_the_tutorial_at_once(bool single)
    {
        using var rig = new Rig(single: single);
        rig.Test.Step();
        Assert.True(rig.Highlight.IsPlaying);
        rig.Spawner.SetCaptured(true, true);
        Assert.True(rig.IsFinished);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Dying_or_winning_finishes_the_tutorial(bool single, bool died)
    {
        using var rig = new Rig(single: single);
        rig.Test.Step();
        (died ? rig.Channels.PlayerDied : rig.Channels.PlayerWon).RaiseEvent();
        Assert.True(rig.IsFinished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawner_captured_already_finishes_the_tutorial_before_the_first_frame(bool single)
    {
        using var rig = new Rig(captured: true, single: single);
        Assert.True(rig.IsFinished);
    }

    [Fact]
    public void A_finished_tutorial_hears_nothing_more()
    {
        using var rig = new Rig();
        rig.Channels.PlayerDied.RaiseEvent();
        // Restarting the highlight turns it into a probe: if the finished arrow still heard the
        // win or the capture, it would stop the tween again and the last assertion would fail.
        rig.Highlight.Restart();
        rig.Channels.PlayerWon.RaiseEvent();
        rig.Spawner.SetCaptured(true, false);
        Assert.True(rig.Highlight.IsPlaying);
    }

    /// <summary>
    /// The first two targets lie straight above and below the arrow, where no horizontal direction
    /// exists. The third, (3, 8, 4), is slanted, and its height must not tilt the arrow.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 0f)]
    [InlineData(0f, -4f, 0f)]
    [InlineData(3f, 8f, 4f)]
    public void The_arrow_only_turns_about_the_vertical(float x, float y, float z)
    {
        using var test = new TestWorld();
        var target = test.Create("Target");
        target.Transform.Position = new Vector3(x, y, z);
        var arrow = test.Add("Arrow", new TutorialArrowController());
        arrow.Target = target.Transform;
        test.Step();
        Assert.Equal(0f, arrow.Transform.Forward.Y, 4);
        Assert.Equal(0f, arrow.Transform.Up.X, 4);
        Assert.Equal(0f, arrow.Transform.Up.Z, 4);
    }

    [Fact]
    public void The_single_arrow_always_points_at_its_spawner()
    {
        using var rig = new Rig(single: true);
        var other = rig.Test.Create("Other");
        // Points the arrow elsewhere on purpose; one step must put its own spawner back as the
        // target.
        rig.Arrow.Target = other.Transform;
        rig.Test.Step();
        Assert.Same(rig.Spawner.Transform, rig.Arrow.Target);
        AssertPointsAt(rig, SpawnerPoint);
    }
}
