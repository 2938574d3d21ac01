using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>A hospital bought through pay zone <see cref="Zone"/>; once open its heal zone <see cref="HealZone"/> works.</summary>
public sealed record HospitalDefinition(string Path, string Id, Vector2 At, float Yaw, string Zone, string HealZone)
{
    public bool HideBuilding { get; init; }
}
