/*
 * Builds a goal panel for the goal bar tests and keeps hold of its channels, rows and total. Tests
 * send values through the channels and read the effect from the rows, from Total, or from the Wins
 * and BarMoves counters. The constructor creates the rows first and adds the
 * LevelProgressUIController to their parent afterwards, so the rows are in place when it arrives.
 * It raises no event itself; a test has to raise GoalsChanged before the total counts anything.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.UI.Hud;

namespace Tollbridge.Game.Tests.UI.Hud;

/// <summary>A HUD's goal panel: the total bar's controller with one row per goal channel under it.</summary>
public sealed class GoalRows
{
    public GoalRows(TestWorld t, int rows, bool withMustNotDie = false)
    {
        var panel = t.Create("goals");
        for (var i = 0; i < rows; i++)
        {
            var channel = new IntIntEventMediator();
            Channels.Add(channel);
            var row = t.Create("row" + i, panel.Transform);
            var bar = row.AddComponent<Image>();
            var caption = row.AddComponent<TextLabel>();
            // Channel, bar and label are set before the component is added, so it is fully wired
            // from the start. All rows share BarMoved, which makes BarMoves a count over the whole
            // panel.
            Rows.Add(row.AddComponent(new GoalProgressUiController { GoalName = "Goal " + i, EventMediator = channel, Bar = bar, Text = caption, ProgressChangedEventMediator = BarMoved }));
        }

        if (withMustNotDie)
        {
            var row = t.Create("mustNotDie", panel.Transform);
            // The label sits on a child and is not handed to the controller, so it has to exist
            // before the controller is added, which finds it by itself.
            t.Create("caption", row.Transform).AddComponent<TextLabel>();
            MustNotDie = row.AddComponent(new MustNotDieGoalController
            {
                EventMediator = MustNotDieChannel,
                PlayerDiedEventMediator = PlayerDied,
                DefaultColor = Default,
                FailColor = Fail,
            });
        }

        // The total bar stands outside the panel, so it can still be read after the panel is
        // destroyed.
        Total = t.Create("total").AddComponent<Image>();
        Controller = panel.AddComponent(new LevelProgressUIController { GoalsChangedEventMediator = GoalsChanged, PlayerWonEventMediator = PlayerWon, TotalProgressBar = Total });
        PlayerWon.EventRaised.AddListener(() => Wins++);
        BarMoved.EventRaised.AddListener(() => BarMoves++);
    }

    public static readonly Engine.Rendering.ColorRgba Default = new(1f, 1f, 1f);

    public static readonly Engine.Rendering.ColorRgba Fail = new(1f, 0f, 0f);

    /// <summary>
    /// Has the same order as Rows: Channels[i] feeds Rows[i].
    /// </summary>
    public List<IntIntEventMediator> Channels { get; } = new();

    public List<GoalProgressUiController> Rows { get; } = new();

    /// <summary>
    /// Null unless the constructor was asked for the must-not-die row.
    /// </summary>
    public MustNotDieGoalController? MustNotDie { get; }

    public BoolEventMediator MustNotDieChannel { get; } = new();

    public VoidEventMediatorSO PlayerDied { get; } = new();

    public VoidEventMediatorSO GoalsChanged { get; } = new();

    public VoidEventMediatorSO PlayerWon { get; } = new();

    public VoidEventMediatorSO BarMoved { get; } = new();

    public Image Total { get; }

    public LevelProgressUIController Controller { get; }

    public int Wins { get; private set; }

    public int BarMoves { get; private set; }
}
