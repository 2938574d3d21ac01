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
    public const string MustNotDieCaption = "Do not die";

    private const float Margin = 20f;
    private const float StatsWidth = 300f;
    private const float GoalsWidth = 360f;
    private const float RowInset = 14f;
    private const float RowHeight = 50f;
    private const float CaptionSize = 22f;
    private const float ReadoutSize = 32f;

    private static readonly ColorRgba Panel = new(0.07f, 0.12f, 0.24f, 0.62f);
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
        ArgumentNullException.ThrowIfNull(channels);
        var root = new SceneObject(ObjectName);
        root.AddComponent(new Canvas { SortOrder = 10 });
        BuildStats(root, channels, playerData);
        BuildGoals(root, channels, withMustNotDie, goals ?? LevelGoals);
        return root;
    }

    private static void BuildStats(SceneObject root, EventChannels channels, PlayerData? playerData)
    {
        var panel = Widget(root, "Stats", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(StatsWidth, 156f));
        Picture(panel, "rounded", Panel);

        Picture(Widget(panel, "MoneyIcon", new Vector2(0f, 1f), new Vector2(14f, -12f), new Vector2(40f, 40f)), "money", Gold);
        var money = Label(Widget(panel, "MoneyCount", new Vector2(0f, 1f), new Vector2(66f, -10f), new Vector2(StatsWidth - 80f, 44f)), string.Empty, ReadoutSize, ColorRgba.White);
        Picture(Widget(panel, "CompanionIcon", new Vector2(0f, 1f), new Vector2(14f, -60f), new Vector2(40f, 40f)), "companion", new ColorRgba(0.55f, 0.8f, 1f));
        var companions = Label(Widget(panel, "CompanionCount", new Vector2(0f, 1f), new Vector2(66f, -58f), new Vector2(StatsWidth - 80f, 44f)), string.Empty, ReadoutSize, ColorRgba.White);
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

        var health = Widget(panel, "Health", new Vector2(0f, 1f), new Vector2(14f, -108f), new Vector2(StatsWidth - 28f, 36f));
        Picture(Widget(health, "Heart", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(36f, 36f)), "heart", HealthFill);
        var track = Widget(health, "Track", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(StatsWidth - 28f - 52f, 20f));
        Picture(track, "rounded", TrackColor);
        var fill = Bar(Widget(track, "Fill", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero, stretch: true), HealthFill);
        health.AddComponent(new HealthBarController { HealthBar = fill, PlayerData = playerData });
    }

    private static void BuildGoals(SceneObject root, EventChannels channels, bool withMustNotDie, IReadOnlyList<(string Caption, Func<EventChannels, IntIntEventMediator> Channel)> goals)
    {
        // No background of its own: each row is a card, so rows that hide leave nothing behind.
        var panel = Widget(root, GoalsName, new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(GoalsWidth, 400f));
        var inner = GoalsWidth - (2f * RowInset);

        var header = Widget(panel, "Header", new Vector2(0f, 1f), Vector2.Zero, new Vector2(GoalsWidth, 38f));
        Card(header);
        Label(Widget(header, "Caption", new Vector2(0f, 0.5f), new Vector2(RowInset, 0f), new Vector2(inner, 30f)), "GOALS", 24f, Gold, bold: true);

        foreach (var (caption, channel) in goals)
        {
            var row = Widget(panel, caption, new Vector2(0f, 1f), Vector2.Zero, new Vector2(GoalsWidth, RowHeight));
            Card(row);
            var text = Label(Widget(row, "Caption", new Vector2(0f, 1f), new Vector2(RowInset, -4f), new Vector2(inner, 26f)), caption, CaptionSize, Caption);
            var bar = Track(row, new Vector2(RowInset, -32f), new Vector2(inner, 12f), GoalFill);
            row.AddComponent(new GoalProgressUiController
            {
                GoalName = caption,
                EventMediator = channel(channels),
                ProgressChangedEventMediator = channels.GoalProgressChanged,
                Bar = bar,
                Text = text,
            });
        }

        var mustNotDie = Widget(panel, MustNotDieCaption, new Vector2(0f, 1f), Vector2.Zero, new Vector2(GoalsWidth, 38f));
        Card(mustNotDie);
        Picture(Widget(mustNotDie, "Heart", new Vector2(0f, 0.5f), new Vector2(RowInset, 0f), new Vector2(24f, 24f)), "heart", HealthFill);
        Label(Widget(mustNotDie, "Caption", new Vector2(0f, 0.5f), new Vector2(RowInset + 32f, 0f), new Vector2(inner - 32f, 28f)), MustNotDieCaption, CaptionSize, ColorRgba.White);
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

        var total = Widget(panel, TotalName, new Vector2(0f, 1f), Vector2.Zero, new Vector2(GoalsWidth, 62f));
        Card(total);
        Label(Widget(total, "Caption", new Vector2(0f, 1f), new Vector2(RowInset, -4f), new Vector2(inner, 28f)), "TOTAL", 24f, Gold, bold: true);
        var totalBar = Track(total, new Vector2(RowInset, -36f), new Vector2(inner, 18f), TotalFill);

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
            Spacing = 6f,
            Bottom = 0f,
        });
    }

    private static void Card(SceneObject row) =>
        Picture(Widget(row, "Card", Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true), "rounded", Panel);

    private static Image Track(SceneObject row, Vector2 offset, Vector2 size, ColorRgba fill)
    {
        var track = Widget(row, "Track", new Vector2(0f, 1f), offset, size);
        Picture(track, "rounded", TrackColor);
        var bar = Bar(Widget(track, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true), fill);
        bar.FillAmount = 0f;
        return bar;
    }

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

    private static Image Picture(SceneObject obj, string sprite, ColorRgba color) =>
        obj.AddComponent(new Image { Sprite = sprite, Color = color, PreserveAspect = sprite is "money" or "companion" or "heart" });

    private static Image Bar(SceneObject obj, ColorRgba color) =>
        obj.AddComponent(new Image { Sprite = "rounded", Color = color, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Left });

    private static TextLabel Label(SceneObject obj, string text, float size, ColorRgba color, bool bold = false) =>
        obj.AddComponent(new TextLabel { Text = text, FontSize = size, Alignment = TextAlignment.Left, Color = color, Bold = bold, AutoSize = true });
}
