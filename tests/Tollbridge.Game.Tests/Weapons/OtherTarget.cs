using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Tests.Weapons;

/// <summary>A damagable of another kind than <see cref="RecordingTarget"/>, for bullets that must fly through it.</summary>
public sealed class OtherTarget : Behaviour, IDamagable
{
    public List<float> Hits { get; } = new();

    public bool IsDead { get; set; }

    public Transform Target => Transform;

    public void Damage(float damage) => Hits.Add(damage);
}
