/*
 * Pins the win and lose screens, which share one behaviour: an event opens an overlay and slows
 * the game down to a standstill, and closing or destroying the screen restores full speed. Rig
 * builds one of the two screens and hides the difference behind Open and Close, so that most tests
 * run for both. The slow-down is read from the world's time scale and advances with each stepped
 * frame, its first step being taken while the event is raised.
 */
using Tollbridge.Engine;
using Tollbridge.Game.Core;
using Tollbridge.Game.UI.Screens;
using Xunit;

namespace Tollbridge.Game.Tests.UI.Screens;

public sealed class EndScreenTests
{
    /// <summary>
    /// Exactly one of Win and Lose is set, depending on the constructor argument. The controller
    /// sits on its own object beside the overlay, so it can be destroyed or keep listening while
    /// the overlay is hidden.
    /// </summary>
    private sealed class Rig : System.IDisposable
    {
        public Rig(bool win)
        {
            Test = new TestWorld();
            Overlay = Test.Create("Overlay");
            Next = Test.Create("Next", Overlay.Transform);
            if (win)
            {
                Win = Test.Add("Win", new WinScreenController { WinScreen = Overlay, PlayerWonEventMediator = Channels.PlayerWon });
            }
            else
            {
                Lose = Test.Add("Lose", new DeathScreenController
                {
                    LoseScreen = Overlay,
                    NextButton = Next,
                    PlayerDiedEventMediator = Channels.PlayerDied,
                    LevelCompletedEventMediator = Channels.LevelCompleted,
                    MustNotDieStatusChangedEventMediator = Channels.MustNotDie,
                });
            }
        }

        public TestWorld Test { get; }

        public EventChannels Channels { get; } = new();

        public SceneObject Overlay { get; }

        public SceneObject Next { get; }

        public WinScreenController? Win { get; }

        public DeathScreenController? Lose { get; }

        public float Scale => Test.World.Time.TimeScale;

        public void Open()
        {
            if (Win is not null)
            {
                Channels.PlayerWon.RaiseEvent();
            }
            else
            {
                Channels.PlayerDied.RaiseEvent();
            }
        }

        public void Close()
        {
            Win?.CloseWinScreen();
            Lose?.CloseDeathScreen();
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// With 0 frames the scale is already 0.99, because the first hundredth goes off during the
    /// raise; after that each frame takes one more.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0.99f)]
    [InlineData(true, 1, 0.98f)]
    [InlineData(true, 2, 0.97f)]
    [InlineData(false, 0, 0.99f)]
    [InlineData(false, 1, 0.98f)]
    public void Each_step_of_the_slow_down_takes_a_hundredth_off_the_time_scale(bool win, int frames, float expected)
    {
        using var rig = new Rig(win);
        Assert.False(rig.Overlay.ActiveSelf);
        rig.Open();
        rig.Test.Step(frames);
        Assert.True(rig.Overlay.ActiveSelf);
        Assert.Equal(expected, rig.Scale, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_slow_down_brings_the_game_to_a_standstill_without_going_below_zero(bool win)
    {
        using var rig = new Rig(win);
        rig.Open();
        var lowest = 1f;
        // At a hundredth per frame the scale needs about 100 frames from 1, so 600 is a generous
        // limit that ends the test if the slow-down gets stuck.
        Assert.True(rig.Test.StepUntil(() =>
        {
            // Tracks the smallest scale seen on the way, since a brief dip below zero would not
            // show in the final value.
            lowest = System.MathF.Min(lowest, rig.Scale);
            return rig.Scale <= TimeSlowDown.Floor;
        }, 600), $"the scale is still {rig.Scale}");
        var frozenAt = rig.Test.TimeNow;
        // Two more seconds' worth of frames must add next to nothing to game time, which shows
        // that the world really stands still.
        rig.Test.Step(120);
        Assert.True(rig.Test.TimeNow - frozenAt < 1e-4f, "game time should stand still");
        Assert.InRange(rig.Scale, 0f, (float)TimeSlowDown.Floor);
        Assert.True(lowest >= 0f);
    }

    /// <summary>
    /// Taking a full hundredth off 0.00005 would give a negative scale, so the step has to end at
    /// exactly 0.
    /// </summary>
    [Fact]
    public void A_scale_of_five_hundred_thousandths_goes_straight_to_zero()
    {
        using var rig = new Rig(win: true);
        rig.Test.World.Time.TimeScale = 0.00005f;
        rig.Open();
        Assert.Equal(0f, rig.Scale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_mid_slow_down_restores_full_speed_at_once_and_for_good(bool win)
    {
        using var rig = new Rig(win);
        rig.Open();
        rig.Test.Step(10);
        // One step at the raise and ten frames bring the scale to about 0.89.
        Assert.True(rig.Scale < 0.95f);
        rig.Close();
        Assert.Equal(1f, rig.Scale);
        Assert.False(rig.Overlay.ActiveSelf);
        // A slow-down left running would pull the scale below 1 again within these frames.
        rig.Test.Step(30);
        Assert.Equal(1f, rig.Scale);
    }

    [Fact]
    public void A_second_win_runs_a_second_slow_down_beside_the_first()
    {
        using var rig = new Rig(win: true);
        rig.Open();
        rig.Open();
        // Each raise takes its own first hundredth off at once: 1 - 0.01 - 0.01.
        Assert.Equal(0.98f, rig.Scale, 4);
    }

    /// <summary>
    /// The last row has Next switched on under a hidden overlay: ActiveSelf reads the object's own
    /// flag, so the level-completed channel sets it whether or not the screen is showing.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    public void A_death_shows_the_lose_screen_unless_dying_is_forbidden_and_next_only_for_a_level_beaten_before(bool mustNotDie, bool beatenBefore, bool shown, bool next)
    {
        using var rig = new Rig(win: false);
        rig.Channels.MustNotDie.OnValueChanged(mustNotDie);
        rig.Open();
        // Arrives after the death on purpose: the button has to follow the channel even when the
        // screen is already open.
        rig.Channels.LevelCompleted.OnValueChanged(beatenBefore);
        rig.Test.Step();
        Assert.Equal(shown, rig.Overlay.ActiveSelf);
        // 0.98 is the step at the raise plus one frame; with dying forbidden no slow-down starts
        // and the scale stays at 1.
        Assert.Equal(shown ? 0.98f : 1f, rig.Scale, 4);
        Assert.Equal(next, rig.Next.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_screen_restores_full_speed_and_hears_its_channel_no_more(bool win)
    {
        using var rig = new Rig(win);
        rig.Open();
        rig.Test.Step(5);
        var controller = (Behaviour?)rig.Win ?? rig.Lose!;
        rig.Test.World.DestroyImmediate(controller.Owner);
        Assert.Equal(1f, rig.Scale);
        // Raises the channel again after the destruction; a listener left behind would start a new
        // slow-down.
        rig.Open();
        rig.Test.Step(3);
        Assert.Equal(1f, rig.Scale);
    }
}
