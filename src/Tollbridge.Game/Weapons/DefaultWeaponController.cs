using System.Numerics;
using Tollbridge.Engine;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// The holder every character carries: ranged weapons sit at one hand point, everything else at another,
/// and two-handed ranged weapons keep aiming at a point in front of the character.
/// </summary>
public sealed class DefaultWeaponController : AbstractWeaponController
{
    private Transform? _meleeWeaponHoldPoint;
    private Transform? _rangedWeaponHoldPoint;
    private Transform? _rangedLookAt;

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
        if (HeldWeapon is RangedWeapon { IsTwoHanded: true } ranged && ranged.IsAlive() && _rangedLookAt.IsAlive())
        {
            ranged.Transform.LookAt(_rangedLookAt!.Position, Vector3.UnitY);
        }
    }
}
