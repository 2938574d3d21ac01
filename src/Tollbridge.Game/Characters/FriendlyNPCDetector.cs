using Tollbridge.Game.Core;

namespace Tollbridge.Game.Characters;

/// <summary>
/// The player's side near it, checked only when something calls <see cref="AbstractDamagableDetector{T}.Tick"/>.
/// The player counts only while it fights alone: with any companion hired the nearest one other than the
/// player wins.
/// </summary>
public sealed class FriendlyNPCDetector : AbstractDamagableDetector<IFriendly>
{
    private PlayerData? _playerData;

    public PlayerData? PlayerData
    {
        get => _playerData;
        init => _playerData = value;
    }

    public override void SetClosestDamagable()
    {
        if (!_isInit)
        {
            Init();
        }

        var list = _damagablesInRange!;
        if (list.Count == 0)
        {
            _closestDamagable = null;
            return;
        }

        var nearest = GetClosest(Transform.Position);
        if (nearest is Player && _playerData is { CompanionCount: > 0 })
        {
            nearest = list.Count > 1 ? list[1] : null;
        }

        _closestDamagable = nearest;
    }

    /// <summary>Its own period is not used: whoever owns it decides when it looks.</summary>
    protected override void FixedUpdate()
    {
    }
}
