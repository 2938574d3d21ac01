namespace Tollbridge.Engine.Rendering;

/// <summary>Names of the material properties renderers understand.</summary>
public static class MaterialProperties
{
    /// <summary>The surface colour; its alpha is honoured, which is how scenery turns see-through.</summary>
    public const string BaseColor = "_BaseColor";

    /// <summary>Older content calls the surface colour this; it reads and writes the same value.</summary>
    public const string Color = "_Color";

    internal static bool IsBaseColor(string? name) => name == BaseColor || name == Color;
}
