using Tollbridge.Engine;

namespace Tollbridge.Game.Weapons;

/// <summary>Per-level overrides for one kind of weapon.</summary>
public sealed class WeaponData : DataAsset
{
    private int _price = -1;

    /// <summary>Negative means "no override": the weapon keeps its template's price.</summary>
    public int Price
    {
        get => _price;
        init => _price = value;
    }
}
