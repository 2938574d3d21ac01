namespace Tollbridge.Engine.Rendering;

/// <summary>
/// A look shared by many renderers (all neutral companions use one). Changing it changes every renderer
/// that uses it, which is why per-object tints go through <see cref="Renderer.SetColor"/> instead.
/// </summary>
public sealed class Material : DataAsset
{
    public Material()
    {
    }

    public Material(string name, ColorRgba color)
    {
        Name = name;
        Color = color;
    }

    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Drawn without lighting (labels, markers on the ground).</summary>
    public bool Unlit { get; set; }

    public ColorRgba GetColor(string name) => MaterialProperties.IsBaseColor(name) ? Color : ColorRgba.White;

    public Material Clone() => new(Name, Color) { Unlit = Unlit };
}
