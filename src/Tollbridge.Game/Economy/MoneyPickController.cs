using Tollbridge.Engine;
using Tollbridge.Engine.Physics;

namespace Tollbridge.Game.Economy;

/// <summary>The player's pick-up trigger: a money pack it touches joins the carried money and flies into the stack.</summary>
public sealed class MoneyPickController : Behaviour
{
    public const float PickFlightTime = 0.1f;

    private ResourcePoint? _resourcePoint;
    private LayerMask _resourceMask;

    public ResourcePoint? ResourcePoint
    {
        get => _resourcePoint;
        init => _resourcePoint = value;
    }

    /// <summary>Names exactly one layer: that of the money packs.</summary>
    public LayerMask ResourceMask
    {
        get => _resourceMask;
        init => _resourceMask = value;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || _resourceMask.Value != 1 << other.Owner.Layer)
        {
            return;
        }

        // A full player leaves the pack where it lies, to be picked up later.
        if (!_resourcePoint.IsAlive() || _resourcePoint!.IsFull)
        {
            return;
        }

        var pack = other.Owner.GetComponent<MoneyPack>();
        if (pack is null)
        {
            return;
        }

        _resourcePoint.AddMoney();
        pack.MoveTo(_resourcePoint.Transform, pack.Deactivate, PickFlightTime);
    }
}
