/*
 * Creates the palette that the economy's prefab builders paint their meshes with. The builders
 * receive one instance as a parameter and pick materials from it by property, so buildings made
 * from the same instance share their looks. The properties have no setters and are filled once per
 * instance, so a second instance would make a second set under the same names.
 */
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Content.Prefabs.Economy;

/// <summary>The materials of money and the places it buys, one per look, shared by everything that wears it.</summary>
public sealed class EconomyAssets
{
    public Material Money { get; } = new("Money", new ColorRgba(0.3f, 0.76f, 0.36f));
    public Material MoneyBand { get; } = new("MoneyBand", new ColorRgba(0.98f, 0.93f, 0.7f));
    /// <summary>
    /// The fourth colour value is the alpha, so the pad is see-through at 0.32 and its rim is not
    /// given one. PayZonePrefab takes this pair unless its heal flag is set, when it takes the heal
    /// pair.
    /// </summary>
    public Material Pad { get; } = new("PayPad", new ColorRgba(1f, 1f, 1f, 0.32f)) { Unlit = true };
    public Material PadEdge { get; } = new("PayPadEdge", new ColorRgba(1f, 0.82f, 0.22f)) { Unlit = true };
    public Material HealPad { get; } = new("HealPad", new ColorRgba(0.45f, 1f, 0.55f, 0.35f)) { Unlit = true };
    public Material HealEdge { get; } = new("HealEdge", new ColorRgba(0.35f, 0.95f, 0.45f)) { Unlit = true };
    public Material Wood { get; } = new("Wood", new ColorRgba(0.78f, 0.55f, 0.32f));
    public Material WoodDark { get; } = new("WoodDark", new ColorRgba(0.55f, 0.36f, 0.22f));
    public Material Plank { get; } = new("Plank", new ColorRgba(0.86f, 0.62f, 0.38f));
    public Material Rope { get; } = new("Rope", new ColorRgba(0.95f, 0.88f, 0.7f));
    public Material Stone { get; } = new("Stone", new ColorRgba(0.66f, 0.66f, 0.7f));
    public Material Iron { get; } = new("Iron", new ColorRgba(0.32f, 0.35f, 0.42f));
    public Material Vault { get; } = new("Vault", new ColorRgba(0.38f, 0.42f, 0.55f));
    public Material Gold { get; } = new("Gold", new ColorRgba(1f, 0.8f, 0.25f));
    public Material Wall { get; } = new("Wall", new ColorRgba(1f, 0.9f, 0.72f));
    /// <summary>
    /// Serves both the clinic's walls and the pale stripes of the store's awning, so a new colour
    /// here changes both.
    /// </summary>
    public Material WallWhite { get; } = new("WallWhite", new ColorRgba(0.97f, 0.97f, 0.95f));
    public Material Roof { get; } = new("Roof", new ColorRgba(0.94f, 0.38f, 0.32f));
    public Material RoofTeal { get; } = new("RoofTeal", new ColorRgba(0.2f, 0.66f, 0.7f));
    public Material Awning { get; } = new("Awning", new ColorRgba(0.3f, 0.72f, 0.4f));
    public Material Door { get; } = new("Door", new ColorRgba(0.45f, 0.28f, 0.18f));
    public Material Window { get; } = new("Window", new ColorRgba(0.55f, 0.85f, 1f));
    public Material Cross { get; } = new("Cross", new ColorRgba(0.95f, 0.25f, 0.3f));
    public Material Warning { get; } = new("Warning", new ColorRgba(0.95f, 0.3f, 0.25f));
    public Material Grass { get; } = new("Grass", new ColorRgba(0.52f, 0.84f, 0.36f));
    public Material Sand { get; } = new("Sand", new ColorRgba(0.99f, 0.88f, 0.62f));
    public Material Shallows { get; } = new("Shallows", new ColorRgba(0.36f, 0.78f, 0.92f));
}
