/*
 * Pins the HUD's goal rows and the total bar above them, using the panel that GoalRows builds.
 * Values enter through the row channels, each row turns them into its own progress, and the total
 * averages the rows that were counted at the latest goals-changed event. That event therefore has
 * to be raised before row updates can move the total or win the level. GoalRows counts wins and
 * bar moves, which lets the tests see how often an event was raised and not just that it was.
 */
using Tollbridge.Game.UI.Hud;
using Xunit;

namespace Tollbridge.Game.Tests.UI.Hud;

public sealed class GoalBarTests
{
    /// <summary>
    /// Row one averages 1, 1 and 0.99995 to 0.99998, above the 0.9999 needed to win; row two
    /// averages 1 and 0.999 to 0.9995 and falls short. In row three the 0/0 goal is left out, so
    /// two full rows give 1 instead of two thirds.
    /// </summary>
    public static TheoryData<int[], bool, float> Totals => new()
    {
        // (current, total) pairs of the rows, whether the level is won, the total bar's fill
        { new[] { 1, 1, 1, 1, 19999, 20000 }, true, 0.99998f },
        { new[] { 1, 1, 999, 1000 }, false, 0.9995f },
        { new[] { 3, 3, 0, 0, 5, 5 }, true, 1f },
        { new[] { 2, 4, 1, 4 }, false, 0.375f },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void The_total_is_the_average_of_the_counted_rows_and_wins_at_0_9999(int[] pairs, bool won, float fill)
    {
        using var t = new TestWorld();
        var hud = new GoalRows(t, pairs.Length / 2);
        hud.GoalsChanged.RaiseEvent();

        for (var i = 0; i < hud.Rows.Count; i++)
        {
            hud.Channels[i].OnValueChanged(pairs[2 * i], pairs[(2 * i) + 1]);
        }

        // A row whose goal has no total was hidden by its first update; the next goals-changed leaves it out.
        hud.GoalsChanged.RaiseEvent();
        // Sending the first pair again makes a row report after the recount, so that the total
        // reflects the rows now counted.
        hud.Channels[0].OnValueChanged(pairs[0], pairs[1]);

        Assert.Equal(fill, hud.Total.FillAmount, 4);
        // Winning may be raised several times on the way here, so the test asks whether it
        // happened and not how often.
        Assert.Equal(won, hud.Wins > 0);
    }

    /// <summary>
    /// 7 of 5 is capped at 1 and 2 of 8 gives 0.25. A total of 0 hides the row with a progress of 0
    /// instead of dividing by it, and then no bar move is raised.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0f)]
    [InlineData(3, 0, false, 0f)]
    [InlineData(7, 5, true, 1f)]
    [InlineData(2, 8, true, 0.25f)]
    public void A_row_shows_its_goal_hides_without_a_total_and_caps_at_it(int current, int total, bool shown, float progress)
    {
        using var t = new TestWorld();
        var hud = new GoalRows(t, 1);
        var row = hud.Rows[0];

        hud.Channels[0].OnValueChanged(current, total);

        Assert.Equal(shown, row.Owner.ActiveInHierarchy);
        Assert.Equal(progress, row.Progress, 5);
        Assert.Equal(shown ? 1 : 0, hud.BarMoves);
        Assert.Equal("Goal 0", row.Text!.Text);
    }

    [Fact]
    public void Without_counted_rows_the_total_stays_empty_and_never_wins()
    {
        using var t = new TestWorld();
        var hud = new GoalRows(t, 0, withMustNotDie: true);
        hud.GoalsChanged.RaiseEvent();

        hud.MustNotDieChannel.OnValueChanged(true);
        hud.PlayerDied.RaiseEvent();

        Assert.Equal(0, hud.Wins);
        Assert.Equal(0f, hud.Total.FillAmount);
        // With no row to average the fraction has to be a plain 0; dividing 0 by 0 would give NaN.
        Assert.Equal(0f, hud.Controller.Fraction);
    }

    [Fact]
    public void Updates_before_the_first_goals_changed_move_the_rows_but_not_the_total()
    {
        using var t = new TestWorld();
        var hud = new GoalRows(t, 1);

        // The row fills to 1 by itself, yet the total has counted no rows so far, so a full row
        // does not win the level.
        hud.Channels[0].OnValueChanged(5, 5);

        Assert.Equal(1f, hud.Rows[0].Progress);
        Assert.Equal(0, hud.Wins);
        Assert.Equal(0, hud.Controller.CountedRows);
    }

    [Fact]
    public void A_row_counts_from_where_it_stands_when_goals_change_and_the_total_follows_it()
    {
        using var t = new TestWorld();
        var hud = new GoalRows(t, 2);
        hud.Channels[0].OnValueChanged(2, 5);
        hud.Channels[1].OnValueChanged(1, 1);
        hud.GoalsChanged.RaiseEvent();
        Assert.Equal(2, hud.Controller.CountedRows);
        // Progress made before the count is kept: 2/5 and 1/1 average to (0.4 + 1) / 2 = 0.7.
        Assert.Equal(0.7f, hud.Controller.Fraction, 5);

        // Progress may also go down, and the total follows: (0 + 1) / 2 = 0.5.
        hud.Channels[0].OnValueChanged(0, 5);
        Assert.Equal(0.5f, hud.Total.FillAmount, 5);
        hud.Channels[0].OnValueChanged(5, 5);

        Assert.Equal(1f, hud.Total.FillAmount, 5);
        Assert.Equal(1, hud.Wins);

        // Won is raised again on every update while the total stays there.
        hud.Channels[1].OnValueChanged(1, 1);
        Assert.Equal(2, hud.Wins);
    }

    [Fact]
    public void The_must_not_die_row_turns_red_on_a_death_and_back_when_switched_again()
    {
        using var t = new TestWorld();
        var hud = new GoalRows(t, 1, withMustNotDie: true);
        var row = hud.MustNotDie!;
        hud.MustNotDieChannel.OnValueChanged(true);
        Assert.True(row.Owner.ActiveInHierarchy);

        hud.PlayerDied.RaiseEvent();
        Assert.Equal(GoalRows.Fail, row.Text!.Color);
        // Switching the goal on again is what clears the fail colour, so a new attempt starts with
        // the default one.
        hud.MustNotDieChannel.OnValueChanged(true);
        Assert.Equal(GoalRows.Default, row.Text.Color);
        hud.MustNotDieChannel.OnValueChanged(false);

        Assert.False(row.Owner.ActiveInHierarchy);
        Assert.False(row.TryGetProgressValue(out var value));
        Assert.Equal(0f, value);
    }

    [Fact]
    public void A_disabled_total_listens_to_nothing_and_destroyed_rows_leave_their_channels()
    {
        using var t = new TestWorld();
        var hud = new GoalRows(t, 1, withMustNotDie: true);
        hud.GoalsChanged.RaiseEvent();
        hud.Controller.Enabled = false;

        hud.Channels[0].OnValueChanged(1, 1);
        Assert.Equal(0, hud.Wins);
        Assert.Equal(0, hud.GoalsChanged.EventRaised.ListenerCount);

        // The rows are children of the controller's object, so destroying it takes them along and
        // they must leave their channels.
        t.World.DestroyImmediate(hud.Controller.Owner);
        Assert.Equal(0, hud.MustNotDieChannel.ValueChanged.ListenerCount);
        Assert.Equal(0, hud.PlayerDied.EventRaised.ListenerCount);
        hud.Channels[0].OnValueChanged(0, 1);
        // Progress stays at the 1 it reached before, which shows that the 0 of 1 sent after the
        // destruction did not reach the row.
        Assert.Equal(1f, ((GoalProgressUiController)hud.Rows[0]).Progress);
    }
}
