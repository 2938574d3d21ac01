using Tollbridge.Engine;

namespace Tollbridge.Game.Economy;

/// <summary>A hospital: once bought its heal zone is switched on, where the player pays to heal.</summary>
public sealed class Hospital : AbstractPurchasablePlace
{
    private SceneObject? _healZone;

    public SceneObject? HealZone
    {
        get => _healZone;
        init => _healZone = value;
    }

    public override void Init()
    {
        if (_isInit)
        {
            return;
        }

        base.Init();
        if (IsOpen)
        {
            return;
        }

        if (_hideBuilding)
        {
            _building?.SetActive(false);
        }

        _healZone?.SetActive(false);
    }

    public override void Open()
    {
        base.Open();
        _healZone?.SetActive(true);
    }

    /// <summary>The building stays; only the healing stops.</summary>
    public override void Close() => _healZone?.SetActive(false);
}
