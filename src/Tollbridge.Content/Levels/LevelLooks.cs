/*
 * Gathers one Material per look of ground and scenery, each made from a name and a colour when the
 * object is constructed. LevelSceneBuilder.Build creates one instance per scene and passes it to
 * the island, open bridge and scenery steps, which pick from it instead of making their own.
 */
using Tollbridge.Engine.Rendering;

namespace Tollbridge.Content.Levels;

/// <summary>The materials of a level's ground and scenery: one per look, shared by everything that wears it.</summary>
internal sealed class LevelLooks
{
    public Material Grass { get; } = new("Grass", new ColorRgba(0.52f, 0.84f, 0.36f));
    public Material Sand { get; } = new("Sand", new ColorRgba(0.99f, 0.88f, 0.62f));
    public Material Shallows { get; } = new("Shallows", new ColorRgba(0.36f, 0.78f, 0.92f));
    public Material Rock { get; } = new("Rock", new ColorRgba(0.72f, 0.74f, 0.78f));
    public Material Trunk { get; } = new("Trunk", new ColorRgba(0.55f, 0.36f, 0.22f));
    public Material Leaves { get; } = new("Leaves", new ColorRgba(0.26f, 0.68f, 0.32f));
    public Material Plank { get; } = new("Plank", new ColorRgba(0.86f, 0.62f, 0.38f));
    /// <summary>
    /// Carries the same name as the lighter plank, so only the property tells them apart; open
    /// bridges lay it on every third plank.
    /// </summary>
    public Material PlankDark { get; } = new("Plank", new ColorRgba(0.76f, 0.52f, 0.3f));
    public Material Post { get; } = new("Post", new ColorRgba(0.56f, 0.36f, 0.22f));
    public Material Wall { get; } = new("Wall", new ColorRgba(1f, 0.9f, 0.72f));
    public Material Roof { get; } = new("Roof", new ColorRgba(0.94f, 0.38f, 0.32f));
    public Material Door { get; } = new("Door", new ColorRgba(0.45f, 0.28f, 0.18f));
}
