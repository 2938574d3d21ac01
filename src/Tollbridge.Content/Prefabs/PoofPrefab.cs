/*
 * Builds a burst effect and the factory that hands it out: Spawn turns the BuildPoof recipe into a
 * template, gives it to a new factory object and returns that factory once it is in the world.
 */
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Rendering;
using Tollbridge.Game.Spawning;

namespace Tollbridge.Content.Prefabs;

/// <summary>The puff a close hit throws up between the fighters, and the level's one factory that pools it.</summary>
public static class PoofPrefab
{
    public const string FactoryName = "PoofFactory";

    public static SceneObject BuildPoof()
    {
        var root = new SceneObject("Poof");
        root.AddComponent(new ParticleEffect
        {
            PlayOnAwake = false,
            Color = new ColorRgba(0.94f, 0.92f, 0.86f, 0.9f),
            BurstCount = 10,
            Size = 0.34f,
            Speed = 1.6f,
            Gravity = 0f,
            Duration = 0.45f,
        });
        return root;
    }

    public static PoofFactory Spawn(World world)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        // The recipe must keep a ParticleEffect on its root, since that component is what the
        // factory gets as its template.
        var template = SceneObject.FromRecipe(BuildPoof).GetComponent<ParticleEffect>();
        var obj = new SceneObject(FactoryName);
        obj.Transform.Position = Vector3.Zero;
        var factory = obj.AddComponent(new PoofFactory { PoofTemplate = template });
        world.Spawn(obj);
        return factory;
    }
}
