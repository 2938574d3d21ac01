using Tollbridge.Engine.Rendering;

namespace Tollbridge.Game.Core;

/// <summary>A companion's tuning: the range its starting health is drawn from and its two looks.</summary>
public sealed class CompanionData : EntityData
{
    private float _maxBaseHeatlh = 10f;
    private Material? _neutralMaterial;
    private Material? _hiredMaterial;

    /// <summary>Upper end of a companion's starting health; the lower end is <see cref="EntityData.BaseHealth"/>.</summary>
    public float MaxBaseHealth
    {
        get => _maxBaseHeatlh;
        init => _maxBaseHeatlh = value;
    }

    public Material? NeutralMaterial
    {
        get => _neutralMaterial;
        init => _neutralMaterial = value;
    }

    public Material? HiredMaterial
    {
        get => _hiredMaterial;
        init => _hiredMaterial = value;
    }
}
