/*
 * Checks how a MeshRenderer settles on the colour, visibility and world matrix it is drawn with,
 * and how hex colours are parsed. A colour override on the renderer wins over its material, and
 * the material wins over plain white. Overrides belong to one renderer, while a Material can be
 * shared by several, so changing an override must not reach the other users of the material.
 */
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Xunit;

namespace Tollbridge.Engine.Tests.Rendering;

public sealed class RendererOverrideTests
{
    private static readonly ColorRgba Stone = new(0.4f, 0.5f, 0.6f, 1f);

    [Fact]
    public void An_alpha_override_tints_one_renderer_and_leaves_the_shared_material_alone()
    {
        using var world = new World(1);
        var material = new Material("stone", Stone);
        var wall = world.CreateObject("wall").AddComponent<MeshRenderer>();
        var other = world.CreateObject("other").AddComponent<MeshRenderer>();
        wall.Material = material;
        other.Material = material;

        // The see-through pattern: read the overrides, set the base colour at half alpha, apply them.
        var overrides = new PropertyOverrides();
        wall.GetPropertyOverrides(overrides);
        // Starts from the material's own colour, so only alpha differs from what the other wall
        // shows.
        overrides.SetColor(MaterialProperties.BaseColor, wall.MaterialColor.WithAlpha(0.5f));
        wall.SetPropertyOverrides(overrides);

        Assert.Equal(new ColorRgba(0.4f, 0.5f, 0.6f, 0.5f), wall.Color);
        Assert.Equal(Stone, other.Color);
        Assert.Equal(Stone, material.Color);

        // Stone has alpha 1, so an override at full alpha looks the same as the material although
        // nothing was cleared.
        wall.SetColor("_BaseColor", wall.MaterialColor.WithAlpha(1f));
        Assert.Equal(Stone, wall.Color);
    }

    /// <summary>
    /// Whichever name is used to write, both names must read back the same value, and it must also
    /// be the colour in use.
    /// </summary>
    [Theory]
    [InlineData("_BaseColor")]
    [InlineData("_Color")]
    public void The_two_colour_names_are_one_property(string name)
    {
        using var world = new World(1);
        var r = world.CreateObject("r").AddComponent<MeshRenderer>();
        r.Material = new Material("m", Stone);
        Assert.Equal(Stone, r.GetColor(name));
        r.SetColor(name, ColorRgba.Red);
        Assert.Equal(ColorRgba.Red, r.GetColor("_BaseColor"));
        Assert.Equal(ColorRgba.Red, r.GetColor("_Color"));
        Assert.Equal(ColorRgba.Red, r.Color);
    }

    [Fact]
    public void Overrides_read_back_are_a_copy_and_clearing_returns_to_the_material()
    {
        using var world = new World(1);
        var r = world.CreateObject("r").AddComponent<MeshRenderer>();
        r.Material = new Material("m", Stone);
        r.SetColor("_BaseColor", ColorRgba.Green);
        var copy = new PropertyOverrides();
        r.GetPropertyOverrides(copy);
        // Changes only the copy. The renderer stays green until overrides are handed back to it.
        copy.SetColor("_BaseColor", ColorRgba.Blue);
        Assert.Equal(ColorRgba.Green, r.Color);

        // Clearing has to raise the version as well, so that code comparing version numbers
        // notices the change.
        var version = r.OverridesVersion;
        r.ClearOverrides();
        Assert.Equal(Stone, r.Color);
        Assert.False(r.HasOverrides);
        Assert.True(r.OverridesVersion > version);

        // With neither override nor material the colour falls back to white.
        r.Material = null;
        Assert.Equal(ColorRgba.White, r.Color);
    }

    [Fact]
    public void Visibility_follows_the_flag_and_the_object()
    {
        using var world = new World(1);
        var r = world.CreateObject("r").AddComponent<MeshRenderer>();
        Assert.True(r.IsVisible);
        r.Enabled = false;
        Assert.False(r.IsVisible);
        r.Enabled = true;
        r.Owner.SetActive(false);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void The_world_matrix_scales_by_size_then_offsets_by_the_centre()
    {
        using var world = new World(1);
        var obj = world.CreateObject("pillar");
        obj.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.Size = new System.Numerics.Vector3(1, 4, 1);
        r.Center = new System.Numerics.Vector3(0, 2, 0);
        // The top of the unit shape, 0.5, is scaled by 4 to 2, raised by the centre to 4 and moved
        // 10 along X. Offsetting before scaling would give a height of 10 instead.
        var top = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0, 0.5f, 0), r.GetWorldMatrix());
        Assert.Equal(new System.Numerics.Vector3(10, 4, 0), top);
    }

    /// <summary>
    /// The leading # is optional, and six digits mean full alpha. Hex 80 is 128, hence 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128f / 255f)]
    public void Hex_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(ColorRgba.TryParseHex(text, out var c));
        Assert.Equal(new ColorRgba(r, g, b, a), c);
    }

    /// <summary>
    /// Null, empty text, five digits and letters beyond F all return false rather than throw.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    public void Bad_hex_colours_are_refused(string? text) => Assert.False(ColorRgba.TryParseHex(text, out _));
}
