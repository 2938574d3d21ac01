using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;

namespace Tollbridge.Content.Prefabs;

/// <summary>
/// A rounded button with a caption for screen canvases (end screens, menus): sky blue at rest, amber
/// under the pointer or with the focus, as the pause menu looks.
/// </summary>
public static class ButtonPrefab
{
    public const string CaptionName = "Caption";

    /// <summary>Big enough for a thumb on a phone and for a glance at 800x450 on the desktop.</summary>
    public static readonly Vector2 DefaultSize = new(300f, 72f);

    public const float CaptionSize = 34f;

    public static readonly ColorRgba Ink = new(0.12f, 0.16f, 0.28f, 1f);

    /// <summary>
    /// A button under <paramref name="parent"/>, pinned at <paramref name="anchor"/> of it and moved by
    /// <paramref name="offset"/> (layout units, y up); <paramref name="onClick"/> is its first listener.
    /// </summary>
    public static Button Build(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2? size = null, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = PrefabParts.Child(parent, name, Vector3.Zero);
        var rect = obj.AddComponent(new RectPlacement());
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.Offset = offset;
        rect.Size = size ?? DefaultSize;
        obj.AddComponent(new Image { Sprite = "rounded", Color = ColorRgba.White });
        var button = obj.AddComponent(new Button());
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        var text = PrefabParts.Child(obj, CaptionName, Vector3.Zero);
        text.AddComponent(new RectPlacement()).Stretch(8f);
        text.AddComponent(new TextLabel { Text = caption ?? string.Empty, FontSize = CaptionSize, Bold = true, Color = Ink, AutoSize = true });
        return button;
    }
}
