using System.Numerics;

namespace Tollbridge.Frontend.Meshes;

/// <summary>The look of the world: sun, ambient, sky and haze.</summary>
internal readonly record struct Lighting(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 SkyAmbient,
    Vector3 GroundAmbient,
    Vector3 FogColor,
    float FogStart,
    float FogEnd)
{
    /// <summary>A late-morning sun from behind the right shoulder of the usual camera, warm light and cool shade.</summary>
    public static Lighting Default { get; } = new(
        SunDirection: Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f)),
        SunColor: new Vector3(0.78f, 0.74f, 0.66f),
        SkyAmbient: new Vector3(0.50f, 0.56f, 0.66f),
        GroundAmbient: new Vector3(0.30f, 0.28f, 0.30f),
        FogColor: new Vector3(0.55f, 0.78f, 0.93f),
        FogStart: 45f,
        FogEnd: 140f);
}
