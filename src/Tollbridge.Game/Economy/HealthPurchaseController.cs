namespace Tollbridge.Game.Economy;

/// <summary>A heal zone: each payment of one unit buys one heal step; it is purchasable while the player is hurt and never completes.</summary>
public sealed class HealthPurchaseController : AbstractPurchaseController
{
    public const float DefaultHealAmount = 1f;

    private float _healAmount = DefaultHealAmount;

    public float HealAmount
    {
        get => _healAmount;
        init => _healAmount = value;
    }

    public override int Price => 1;

    public override bool IsPurchasable => _playerData is not null && _playerData.CurrentHealth < _playerData.BaseHealth;

    /// <summary>The amount is ignored: the price of one step is always one.</summary>
    public override void Pay(int moneyCount)
    {
        if (_purchasePaid || _playerData is null)
        {
            return;
        }

        _playerData.CurrentHealth += _healAmount;
    }
}
