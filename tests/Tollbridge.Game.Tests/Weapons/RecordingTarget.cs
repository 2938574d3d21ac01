/*
 * Appends each damage amount to Hits in call order, so tests can compare whole hit lists; damage
 * alone leaves IsDead unchanged.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Tests.Weapons;

/// <summary>A damagable that records every hit it takes.</summary>
public sealed class RecordingTarget : Behaviour, IDamagable
{
    public List<float> Hits { get; } = new();

    public bool IsDead { get; set; }

    public Transform Target => Transform;

    public void Damage(float damage) => Hits.Add(damage);
}
