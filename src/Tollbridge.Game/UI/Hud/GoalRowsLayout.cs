using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.UI;

namespace Tollbridge.Game.UI.Hud;

/// <summary>
/// Stacks the goal rows that are shown from the top of their panel, puts the footer (the total bar)
/// under the last one and sizes the panel to fit, so a level's hidden goals leave no gaps. It looks
/// after every frame but only moves anything when a row was shown or hidden.
/// </summary>
public sealed class GoalRowsLayout : Behaviour
{
    private long _shownRows = -1;

    /// <summary>The panel whose children are the rows; its height follows them.</summary>
    public RectPlacement? Panel { get; init; }

    /// <summary>Stays under the rows; not counted as one.</summary>
    public RectPlacement? Footer { get; init; }

    public float Top { get; init; } = 12f;

    public float Spacing { get; init; } = 6f;

    public float Bottom { get; init; } = 12f;

    /// <summary>Rows shown at the last layout.</summary>
    public int ShownRows { get; private set; }

    protected override void Start() => Layout(force: true);

    protected override void LateUpdate() => Layout(force: false);

    private void Layout(bool force)
    {
        var panel = Panel;
        if (panel is null || !panel.IsAlive())
        {
            return;
        }

        var children = panel.Transform.Children;
        long pattern = 0;
        for (var i = 0; i < children.Count && i < 63; i++)
        {
            if (children[i].Owner.ActiveSelf && (Footer is null || children[i] != Footer.Transform))
            {
                pattern |= 1L << i;
            }
        }

        if (!force && pattern == _shownRows)
        {
            return;
        }

        _shownRows = pattern;
        var y = -Top;
        var shown = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (Footer is not null && child == Footer.Transform)
            {
                continue;
            }

            var rect = child.Owner.GetComponent<RectPlacement>();
            if (rect is null || !child.Owner.ActiveSelf)
            {
                continue;
            }

            rect.Offset = new Vector2(rect.Offset.X, y);
            y -= rect.Size.Y + Spacing;
            shown++;
        }

        if (Footer is not null)
        {
            Footer.Offset = new Vector2(Footer.Offset.X, y);
            y -= Footer.Size.Y;
        }
        else if (shown > 0)
        {
            y += Spacing;
        }

        panel.Size = new Vector2(panel.Size.X, -y + Bottom);
        ShownRows = shown;
    }
}
