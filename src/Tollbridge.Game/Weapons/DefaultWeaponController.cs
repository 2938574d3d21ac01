using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Game.Characters;
using Tollbridge.Game.Core;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// The holder every character carries: ranged weapons sit at one hand point, everything else at another,
/// and two-handed ranged weapons keep aiming at a point in front of the character.
/// </summary>
public sealed class DefaultWeaponController : AbstractWeaponController, IPreparedInPool
{
    /// <summary>Weapons a hand has room for ahead: the one held and those given back but not yet taken away.</summary>
    private const int HandRoom = 4;

    private Transform? _meleeWeaponHoldPoint;
    private Transform? _rangedWeaponHoldPoint;
    private Transform? _rangedLookAt;
    private TurnMemo _aim;
    private IWeapon? _aimChecked;
    private RangedWeapon? _aimed;
    private Transform? _aimedTransform;

    public Transform? MeleeWeaponHoldPoint
    {
        get => _meleeWeaponHoldPoint;
        set => _meleeWeaponHoldPoint = value;
    }

    public Transform? RangedWeaponHoldPoint
    {
        get => _rangedWeaponHoldPoint;
        set => _rangedWeaponHoldPoint = value;
    }

    public Transform? RangedLookAt
    {
        get => _rangedLookAt;
        set => _rangedLookAt = value;
    }

    /// <summary>The old weapon goes back to its pool first, then the new one is put in the hand.</summary>
    public override void SetWeapon(IWeapon? weapon)
    {
        // Giving the weapon already held must not send it back to its pool while it stays in the hand.
        if (!ReferenceEquals(weapon, HeldWeapon))
        {
            CurrentWeapon.Remove();
        }

        if (weapon is null)
        {
            base.SetWeapon(null);
            return;
        }

        if (weapon is AbstractWeapon component && component.IsAlive())
        {
            var holdPoint = component is RangedWeapon ? _rangedWeaponHoldPoint : _meleeWeaponHoldPoint;
            if (holdPoint.IsAlive())
            {
                // Hold points set after the holder woke are marked when first used.
                MarkAnchor(holdPoint);
                var t = component.Transform;
                t.SetPositionAndRotation(holdPoint!.Position, holdPoint.Rotation);
                t.SetParent(holdPoint, true);
            }
        }

        base.SetWeapon(weapon);
    }

    /// <summary>
    /// Room in each hand for the weapons it will hold, made while the pool fills: the first weapon put in
    /// a pooled character's hand would otherwise grow the hand's list of children in the middle of a fight.
    /// A weapon given back stays in the hand, switched off, until its pool hands it to someone else, so a
    /// hand has room for a few.
    /// </summary>
    public void PrepareInPool()
    {
        ReserveHand(_meleeWeaponHoldPoint);
        ReserveHand(_rangedWeaponHoldPoint);
    }

    private static void ReserveHand(Transform? holdPoint)
    {
        if (holdPoint.IsAlive())
        {
            holdPoint!.EnsureChildCapacity(holdPoint.ChildCount + HandRoom);
        }
    }

    /// <summary>Marks this holder's hold points, so what they hold is drawn in the hand.</summary>
    protected override void Awake()
    {
        MarkAnchor(_meleeWeaponHoldPoint);
        MarkAnchor(_rangedWeaponHoldPoint);
    }

    private static void MarkAnchor(Transform? holdPoint)
    {
        if (holdPoint.IsAlive() && holdPoint!.Owner.GetComponent<HeldItemAnchor>() is null)
        {
            holdPoint.Owner.AddComponent(new HeldItemAnchor());
        }
    }

    public override void UpdateWeaponRoatation()
    {
        // Whether the weapon is one to aim is worked out once per weapon held, not every frame.
        var held = HeldWeapon;
        if (!ReferenceEquals(held, _aimChecked))
        {
            _aimChecked = held;
            _aimed = held is RangedWeapon { IsTwoHanded: true } twoHanded ? twoHanded : null;
            _aimedTransform = null;
        }

        if (_aimed is { } ranged && ranged.IsAlive() && _rangedLookAt.IsAlive())
        {
            // Most of a fight a soldier stands and shoots: the aim is worked out again only once it has moved.
            _aim.LookAt(_aimedTransform ??= ranged.Transform, _rangedLookAt!.Position, Vector3.UnitY);
        }
    }
}
