using Tollbridge.Engine;

namespace Tollbridge.Game.Core;

/// <summary>Tuning shared by every kind of character: full health and the factor on the damage it deals.</summary>
public class EntityData : DataAsset
{
    private float _baseHealth = 10f;
    private float _damageMultiplier = 1f;

    public float BaseHealth
    {
        get => _baseHealth;
        init => _baseHealth = value;
    }

    public float DamageMultiplier
    {
        get => _damageMultiplier;
        init => _damageMultiplier = value;
    }
}
