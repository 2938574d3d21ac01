using System;
using System.Numerics;
using Tollbridge.Content.Prefabs;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;
using Tollbridge.Engine.Maths;
using Tollbridge.Engine.Navigation;
using Tollbridge.Engine.Physics;
using Tollbridge.Engine.Rendering;
using Tollbridge.Engine.UI;

namespace Tollbridge.Content.Sandboxes;

/// <summary>What the developer sandboxes build alike: round islands, trigger pads, text panels and a tour pilot's push on the stick.</summary>
internal static class SandboxParts
{
    private static readonly ColorRgba PanelColor = new(0.08f, 0.14f, 0.28f, 0.55f);

    /// <summary>
    /// A round island whose walkable ground keeps agents a little inside the edge: a beach a step below a
    /// top flush with y = 0. Callers add shallows or scenery to the returned root.
    /// </summary>
    public static SceneObject Island(World world, string name, Vector3 centre, float radius, Material top, Material beach, string topName = "Top")
    {
        var island = world.CreateObject(name);
        island.Transform.Position = centre;
        var ground = island.AddComponent<NavSurface>();
        ground.Shape = NavShape.Circle;
        ground.Radius = radius - 0.8f;
        ground.Area = NavArea.Island;
        var d = radius * 2f;
        PrefabParts.Mesh(island, "Beach", PrimitiveShape.Cylinder, new Vector3(0f, -0.62f, 0f), new Vector3(d + 2.4f, 1f, d + 2.4f), beach, shadows: false);
        PrefabParts.Mesh(island, topName, PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(d, 1f, d), top, shadows: false);
        return island;
    }

    /// <summary>A flat plate the player steps on: its trigger is a little narrower than the plate, so the edge does not count.</summary>
    public static SceneObject Pad(World world, string name, Vector3 at, float width, Material material)
    {
        var pad = world.CreateObject(name);
        pad.Transform.Position = at;
        PrefabParts.Mesh(pad, "Plate", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.06f, width), material, shadows: false);
        var trigger = width - 0.2f;
        pad.AddComponent(new BoxCollider { Size = new Vector3(trigger, 1f, trigger), Center = new Vector3(0f, 0.5f, 0f), IsTrigger = true });
        return pad;
    }

    /// <summary>
    /// A canvas holding one dark rounded panel with white text over it. The caller gives the panel the
    /// behaviour that writes the text, or sets the text once.
    /// </summary>
    public static (SceneObject Panel, TextLabel Label) TextPanel(World world, string canvasName, string panelName, Vector2 corner, Vector2 offset, Vector2 size, float padding, float fontSize, TextAlignment alignment, string? text = null)
    {
        var hud = world.CreateObject(canvasName);
        hud.AddComponent<Canvas>();
        var panel = world.CreateObject(panelName, hud.Transform);
        panel.AddComponent<RectPlacement>().Pin(corner, offset, size);
        var back = panel.AddComponent<Image>();
        back.Sprite = "rounded";
        back.Color = PanelColor;
        var child = world.CreateObject("Text", panel.Transform);
        child.AddComponent<RectPlacement>().Stretch(padding);
        var label = child.AddComponent(new TextLabel { Text = text ?? string.Empty, FontSize = fontSize, Alignment = alignment, Color = ColorRgba.White });
        return (panel, label);
    }

    /// <summary>The status panel in the top left corner of the screen that most sandboxes show.</summary>
    public static (SceneObject Panel, TextLabel Label) StatusPanel(World world, float width, float fontSize, string? text = null) =>
        TextPanel(world, "HUD", "Status", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(width, 96f), 14f, fontSize, TextAlignment.Left, text);

    /// <summary>
    /// A tour pilot's push towards <paramref name="point"/>: nothing once within half of
    /// <paramref name="arrived"/>, full stick until close, then easing in so it stops on the spot.
    /// </summary>
    public static JoystickState Towards(Vector3 from, Vector3 point, float arrived)
    {
        var away = MathUtil.Flat(point - from);
        var d = away.Length();
        if (d < arrived * 0.5f)
        {
            return default;
        }

        var push = MathF.Min(1f, d / 1.5f);
        return new JoystickState(new Vector2(away.X, away.Z) / d * MathF.Max(push, 0.35f));
    }
}
