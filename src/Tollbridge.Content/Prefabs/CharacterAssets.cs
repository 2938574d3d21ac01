/*
 * Holds one set of animator parameter names, the graph built from it and a handful of materials,
 * so recipes given the same instance share them.
 */
using Tollbridge.Engine.Animation;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Characters;

namespace Tollbridge.Content.Prefabs;

/// <summary>What every character recipe shares for the whole run: the animator names and graph, and the looks.</summary>
public sealed class CharacterAssets
{
    public CharacterAssets()
        : this(new AnimatorData { Name = "CharacterAnimatorData" })
    {
    }

    public CharacterAssets(AnimatorData animatorData)
    {
        System.ArgumentNullException.ThrowIfNull(animatorData);
        AnimatorData = animatorData;
        // The graph registers its parameters under the names in this very object. Animation
        // drivers should be given the same pair, or they would set parameters the graph does not
        // know.
        AnimatorGraph = CharacterAnimation.CreateGraph(animatorData);
    }

    public AnimatorData AnimatorData { get; }

    public AnimatorGraph AnimatorGraph { get; }

    public Material PlayerBody { get; } = new("PlayerBody", new ColorRgba(0.2f, 0.55f, 0.95f));

    public Material PlayerCap { get; } = new("PlayerCap", new ColorRgba(0.95f, 0.3f, 0.25f));

    public Material Money { get; } = new("Money", new ColorRgba(0.35f, 0.8f, 0.35f));

    public Material MoneyBand { get; } = new("MoneyBand", new ColorRgba(0.98f, 0.93f, 0.7f));

    public Material Metal { get; } = new("Metal", new ColorRgba(0.35f, 0.37f, 0.42f));

    /// <summary>
    /// Unlit, so its colour does not depend on the scene's lighting.
    /// </summary>
    public Material Bullet { get; } = new("Bullet", new ColorRgba(1f, 0.85f, 0.3f)) { Unlit = true };
}
