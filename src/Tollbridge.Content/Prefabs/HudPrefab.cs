/*
 * Builds the heads-up display as one canvas with two panels, and hands each changing element to
 * the controller that keeps it up to date. Build calls BuildStats for the top left and BuildGoals
 * for the top right. Both use the same helpers: Widget places a rectangle, and Picture, Label,
 * Bar, Card and Track put images or text on it. Goal rows all start at the same spot in their
 * panel, and GoalRowsLayout is given the spacing and the total row to arrange them. No values are
 * set here: they reach the screen through the event channels and the player data.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;
using Tollbridge.Game.Core;
using Tollbridge.Game.UI.Hud;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// The heads-up display: money, companions and health top left; the level's goals top right, one row
/// per goal with a bar, the "Do not die" row and the total bar under them. Rows whose goal has no
/// target hide themselves and the panel closes up.
/// </summary>
public static class HudPrefab
{
    public const string ObjectName = "HUD";
    public const string GoalsName = "Goals";
    public const string TotalName = "Total";
    /// <summary>
    /// Serves as both the row's object name and its visible text, so rewording it also renames the
    /// object.
    /// </summary>
    public const string MustNotDieCaption = "Do not die";

    // Compact on purpose: the panels sit over the world's edges, where pay zones and the tutorial's
    // targets often stand, so they take no more room than their text needs at 800x450.
    private const float Margin = 14f;
    /// <summary>
    /// Leaves 144 for the readouts: 206 less the 52 where text starts and the inset of 10 on the
    /// right.
    /// </summary>
    private const float StatsWidth = 206f;
    /// <summary>
    /// Distance from one stats line to the next: money starts at the top, companions 36 lower and
    /// health 72 lower.
    /// </summary>
    private const float StatsPitch = 36f;
    private const float GoalsWidth = 248f;
    private const float RowInset = 10f;
    private const float HeaderHeight = 28f;
    /// <summary>
    /// Fits the row's contents: the caption covers 3 to 24 from the top and the bar 25 to 32,
    /// leaving 4 below. A larger caption needs a taller row and a lower bar.
    /// </summary>
    private const float RowHeight = 36f;
    private const float MustNotDieHeight = 28f;
    private const float TotalHeight = 42f;
    private const float RowSpacing = 3f;
    private const float CaptionSize = 19f;
    private const float HeadingSize = 20f;
    private const float ReadoutSize = 26f;

    /// <summary>See-through enough that the ground under a panel still shows; the text carries its own shadow.</summary>
    private static readonly ColorRgba Panel = new(0.07f, 0.12f, 0.24f, 0.45f);
    private static readonly ColorRgba TrackColor = new(1f, 1f, 1f, 0.16f);
    private static readonly ColorRgba GoalFill = new(0.36f, 0.82f, 0.45f);
    private static readonly ColorRgba TotalFill = new(1f, 0.8f, 0.2f);
    private static readonly ColorRgba HealthFill = new(0.95f, 0.3f, 0.3f);
    private static readonly ColorRgba Gold = new(1f, 0.84f, 0.3f);
    private static readonly ColorRgba Caption = new(1f, 1f, 1f, 0.92f);

    /// <summary>The goal rows of a level with goal data, top to bottom, with the channel each one shows.</summary>
    public static readonly (string Caption, Func<EventChannels, IntIntEventMediator> Channel)[] LevelGoals =
    {
        ("Capture spawners", static c => c.SpawnersCapturedGoal),
        ("Open vaults", static c => c.VaultsOpenedGoal),
        ("Open stores", static c => c.StoresOpenedGoal),
        ("Spend money", static c => c.MoneySpentGoal),
        ("Hire companions", static c => c.CompanionsHiredGoal),
        ("Arm companions", static c => c.CompanionsArmedGoal),
        ("Collect money", static c => c.MoneyCollectedGoal),
    };

    /// <summary>
    /// <paramref name="withMustNotDie"/>: false for levels whose goal controller has no such rule and so
    /// never announces it; the row is then left out. <paramref name="goals"/>: the rows the level's goal
    /// controller drives (every row of <see cref="LevelGoals"/> when not given).
    /// </summary>
    public static SceneObject Build(EventChannels channels, PlayerData? playerData, bool withMustNotDie = true, IReadOnlyList<(string Caption, Func<EventChannels, IntIntEventMediator> Channel)>? goals = null)
    {
        // Only the channels are required. Null player data is accepted here and passed on as it is
        // to the stats and health controllers.
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(ObjectName);
        // Must stay below EndScreensPrefab.SortOrder (40), or the display would show over the end
        // screens.
        root.AddComponent(new Canvas { SortOrder = 10 });
        BuildStats(root, channels, playerData);
        // Only null falls back to LevelGoals. An empty list is kept and gives a panel with the
        // header, the "Do not die" row and the total, but no goal rows.
        BuildGoals(root, channels, withMustNotDie, goals ?? LevelGoals);
        return root;
    }

    private static void BuildStats(SceneObject root, EventChannels channels, PlayerData? playerData)
    {
        const float icon = 30f;
        const float text = 52f;
        const float healthHeight = 24f;
        // Two pitches below the top padding, 8 + 72 = 80. With the bar's 24 and a bottom padding
        // of 8, the panel becomes 112 high.
        var healthTop = 8f + (2f * StatsPitch);
        var panel = Widget(root, "Stats", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(StatsWidth, healthTop + healthHeight + 8f));
        Picture(panel, "rounded", Panel);

        Picture(Widget(panel, "MoneyIcon", new Vector2(0f, 1f), new Vector2(RowInset, -8f), new Vector2(icon, icon)), "money", Gold);
        var money = Label(Widget(panel, "MoneyCount", new Vector2(0f, 1f), new Vector2(text, -6f), new Vector2(StatsWidth - text - RowInset, 34f)), string.Empty, ReadoutSize, ColorRgba.White);
        // The companion line repeats the money line's offsets one StatsPitch lower, so an
        // adjustment to one has to be made in the other.
        Picture(Widget(panel, "CompanionIcon", new Vector2(0f, 1f), new Vector2(RowInset, -8f - StatsPitch), new Vector2(icon, icon)), "companion", new ColorRgba(0.55f, 0.8f, 1f));
        var companions = Label(Widget(panel, "CompanionCount", new Vector2(0f, 1f), new Vector2(text, -6f - StatsPitch), new Vector2(StatsWidth - text - RowInset, 34f)), string.Empty, ReadoutSize, ColorRgba.White);
        // Each count has a pair of channels, one for gains and one for losses: picked and paid for
        // money, hired and died for companions.
        panel.AddComponent(new PlayerStatsUIController
        {
            MoneyPickedEventMediator = channels.MoneyPicked,
            MoneyPaidEventMediator = channels.MoneyPaid,
            CompanionHiredEventMediator = channels.CompanionHired,
            CompanionDiedEventMediator = channels.CompanionDied,
            MoneyCount = money,
            CompanionCount = companions,
            PlayerData = playerData,
        });

        var health = Widget(panel, "Health", new Vector2(0f, 1f), new Vector2(RowInset, -healthTop), new Vector2(StatsWidth - (2f * RowInset), healthHeight));
        Picture(Widget(health, "Heart", new Vector2(0f, 0.5f), new Vector2(3f, 0f), new Vector2(healthHeight, healthHeight)), "heart", HealthFill);
        // Positions here are relative to the health widget, which already starts at RowInset.
        // Taking that off gives x 42, which is 52 in the panel, so the bar lines up with the
        // readouts above and ends at the same right edge.
        var track = Widget(health, "Track", new Vector2(0f, 0.5f), new Vector2(text - RowInset, 0f), new Vector2(StatsWidth - text - RowInset, 12f));
        Picture(track, "rounded", TrackColor);
        // Unlike the bars made by Track, this one is not emptied at the start; its fill is left to
        // HealthBarController.
        var fill = Bar(Widget(track, "Fill", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero, stretch: true), HealthFill);
        health.AddComponent(new HealthBarController { HealthBar = fill, PlayerData = playerData });
    }

    private static void BuildGoals(SceneObject root, EventChannels channels, bool withMustNotDie, IReadOnlyList<(string Caption, Func<EventChannels, IntIntEventMediator> Channel)> goals)
    {
        // No background of its own: each row is a card, so rows that hide leave nothing behind.
        var panel = Widget(root, GoalsName, new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(GoalsWidth, 400f));
        // Usable width inside a row: 248 less an inset of 10 on each side gives 228.
        var inner = GoalsWidth - (2f * RowInset);

        var header = Widget(panel, "Header", new Vector2(0f, 1f), Vector2.Zero, new Vector2(GoalsWidth, HeaderHeight));
        Card(header);
        Label(Widget(header, "Caption", new Vector2(0f, 0.5f), new Vector2(RowInset, 0f), new Vector2(inner, 24f)), "GOALS", HeadingSize, Gold, bold: true);

        // Each caption is used three times: as the row's object name, as its label and as
        // GoalName. Captions in a custom list should therefore differ, or rows cannot be told
        // apart by name.
        foreach (var (caption, channel) in goals)
        {
            var row = Widget(panel, caption, new Vector2(0f, 1f), Vector2.Zero, new Vector2(GoalsWidth, RowHeight));
            Card(row);
            var text = Label(Widget(row, "Caption", new Vector2(0f, 1f), new Vector2(RowInset, -3f), new Vector2(inner, 21f)), caption, CaptionSize, Caption);
            var bar = Track(row, new Vector2(RowInset, -25f), new Vector2(inner, 7f), GoalFill);
            // The selector runs once, here, and ties the row to its own channel for the life of
            // the display. The progress-changed channel, in contrast, is the same one for all
            // rows.
            row.AddComponent(new GoalProgressUiController
            {
                GoalName = caption,
                EventMediator = channel(channels),
                ProgressChangedEventMediator = channels.GoalProgressChanged,
                Bar = bar,
                Text = text,
            });
        }

        // Created whatever withMustNotDie says; false only leaves the finished row inactive.
        var mustNotDie = Widget(panel, MustNotDieCaption, new Vector2(0f, 1f), Vector2.Zero, new Vector2(GoalsWidth, MustNotDieHeight));
        Card(mustNotDie);
        Picture(Widget(mustNotDie, "Heart", new Vector2(0f, 0.5f), new Vector2(RowInset, 0f), new Vector2(18f, 18f)), "heart", HealthFill);
        // The heart covers x 10 to 28, so the text starts at 35. Its width gives up the same 25,
        // which keeps the right edge at 238, level with the other captions.
        Label(Widget(mustNotDie, "Caption", new Vector2(0f, 0.5f), new Vector2(RowInset + 25f, 0f), new Vector2(inner - 25f, 22f)), MustNotDieCaption, CaptionSize, ColorRgba.White);
        mustNotDie.AddComponent(new MustNotDieGoalController
        {
            EventMediator = channels.MustNotDie,
            PlayerDiedEventMediator = channels.PlayerDied,
            DefaultColor = ColorRgba.White,
            FailColor = new ColorRgba(1f, 0.38f, 0.34f),
            SuccessColor = GoalFill,
        });
        // Left on so the total collects it; the goal controller's first announcement hides it where the rule is off.
        mustNotDie.SetActive(withMustNotDie);

        // Has to be built before the layout component at the end, which takes this row's placement
        // as its Footer.
        var total = Widget(panel, TotalName, new Vector2(0f, 1f), Vector2.Zero, new Vector2(GoalsWidth, TotalHeight));
        Card(total);
        Label(Widget(total, "Caption", new Vector2(0f, 1f), new Vector2(RowInset, -3f), new Vector2(inner, 22f)), "TOTAL", HeadingSize, Gold, bold: true);
        // The caption ends 25 below the top and this bar covers 27 to 37, leaving 5 of TotalHeight
        // under it.
        var totalBar = Track(total, new Vector2(RowInset, -27f), new Vector2(inner, 10f), TotalFill);

        panel.AddComponent(new LevelProgressUIController
        {
            GoalsChangedEventMediator = channels.GoalsChanged,
            PlayerWonEventMediator = channels.PlayerWon,
            TotalProgressBar = totalBar,
        });
        panel.AddComponent(new GoalRowsLayout
        {
            Panel = panel.GetComponent<RectPlacement>(),
            Footer = total.GetComponent<RectPlacement>(),
            Top = 0f,
            Spacing = RowSpacing,
            Bottom = 0f,
        });
    }

    /// <summary>
    /// Puts the background on a stretched child, so it follows the row's size by itself. Callers
    /// add it before the row's caption, icon or bar; keep that order in new rows.
    /// </summary>
    private static void Card(SceneObject row) =>
        Picture(Widget(row, "Card", Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true), "rounded", Panel);

    /// <summary>
    /// Returns the fill and not the track, because the fill is what a controller changes. It starts
    /// at 0, so a goal shows an empty bar until its first progress arrives.
    /// </summary>
    private static Image Track(SceneObject row, Vector2 offset, Vector2 size, ColorRgba fill)
    {
        var track = Widget(row, "Track", new Vector2(0f, 1f), offset, size);
        Picture(track, "rounded", TrackColor);
        var bar = Bar(Widget(track, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true), fill);
        bar.FillAmount = 0f;
        return bar;
    }

    /// <summary>
    /// With stretch set, the widget fills its parent, and anchor, offset and size are ignored;
    /// callers pass zeros for them. Otherwise the offset runs from the anchor corner, so panels on
    /// the right need a negative x and anything hung from the top a negative y.
    /// </summary>
    private static SceneObject Widget(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, bool stretch = false)
    {
        var obj = PrefabParts.Child(parent, name, Vector3.Zero);
        var rect = obj.AddComponent<RectPlacement>();
        if (stretch)
        {
            rect.Stretch();
        }
        else
        {
            rect.Pin(anchor, offset, size);
        }

        return obj;
    }

    /// <summary>
    /// Only the three icons keep their proportions. The "rounded" sprite has to stretch to panels
    /// and bars of any shape, so a new icon must be added to this list or it will be distorted.
    /// </summary>
    private static Image Picture(SceneObject obj, string sprite, ColorRgba color) =>
        obj.AddComponent(new Image { Sprite = sprite, Color = color, PreserveAspect = sprite is "money" or "companion" or "heart" });

    /// <summary>
    /// Fills from the left edge: a goal bar 228 wide at a fill of 0.25 shows 57 units of colour.
    /// </summary>
    private static Image Bar(SceneObject obj, ColorRgba color) =>
        obj.AddComponent(new Image { Sprite = "rounded", Color = color, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Left });

    /// <summary>
    /// Left alignment keeps a readout's first digit in place next to its icon while the number
    /// grows. Callers keep the returned label only where a controller changes its text.
    /// </summary>
    private static TextLabel Label(SceneObject obj, string text, float size, ColorRgba color, bool bold = false) =>
        obj.AddComponent(new TextLabel { Text = text, FontSize = size, Alignment = TextAlignment.Left, Color = color, Bold = bold, AutoSize = true });
}
