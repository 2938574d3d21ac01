using System;
using System.Numerics;
using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A paid weapon zone: every full payment of the weapon's price arms one more companion that lacks the
/// zone's weapon. It never completes; it is open while somebody in the squad lacks the weapon, and opens
/// again with each new hire. A copy of the weapon turns above the zone.
/// </summary>
public sealed class WeaponPurchaseController : AbstractPurchaseController
{
    /// <summary>Class-wide: a weapon was bought at some paid zone; carries the factory's weapon template.</summary>
    public static event Action<AbstractWeapon>? WeaponPurchased;

    private WeaponSpawner? _weaponSpawner;
    private Tween _rotationTween;
    private AbstractWeapon? _weaponView;
    private Vector3 _viewHandScale = Vector3.One;

    public WeaponSpawner? WeaponSpawner
    {
        get => _weaponSpawner;
        init => _weaponSpawner = value;
    }

    /// <summary>The spinning display copy, taken from the factory's pool; null while the zone is off.</summary>
    public AbstractWeapon? WeaponView => _weaponView;

    public Tween RotationTween => _rotationTween;

    public override int Price => _weaponSpawner.IsAlive() ? _weaponSpawner!.GetWeaponPrice() : 0;

    public override bool IsFullPriceRequired => true;

    public override bool IsPurchasable => _weaponSpawner.IsAlive() && _weaponSpawner!.CanSpawn();

    /// <summary>Less than the price buys nothing; the price and the completed state never change.</summary>
    public override void Pay(int moneyCount)
    {
        if (moneyCount < Price)
        {
            return;
        }

        if (_weaponSpawner.IsAlive())
        {
            _weaponSpawner!.SpawnWeapon();
        }

        var template = _weaponSpawner.IsAlive() && _weaponSpawner!.WeaponFactory.IsAlive() ? _weaponSpawner.WeaponFactory!.WeaponToSpawn : null;
        if (template is not null)
        {
            WeaponPurchased?.Invoke(template);
        }
    }

    // The display weapon is taken when the zone comes on and handed back when it goes off, so a zone
    // switched off and on again shows exactly one, turning.
    protected override void OnEnable()
    {
        base.OnEnable();
        ShowWeaponView();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _rotationTween.Kill();
        _rotationTween = default;
        if (_weaponView.IsAlive())
        {
            // Back to the pool at the size a hand holds it.
            _weaponView!.Transform.LocalScale = _viewHandScale;
            _weaponView.Owner.SetActive(false);
        }

        _weaponView = null;
    }

    private void ShowWeaponView()
    {
        if (_weaponView is not null || !_weaponSpawner.IsAlive())
        {
            return;
        }

        var weapon = _weaponSpawner!.GetWeapon();
        if (weapon is null)
        {
            return;
        }

        // A pooled weapon may still hang under the hand of whoever held it last.
        weapon.Transform.SetParent(null, true);
        weapon.Transform.SetPositionAndRotation(Transform.Position + WeaponViewSpin.Lift, Quaternion.Identity);
        _viewHandScale = weapon.Transform.LocalScale;
        weapon.Transform.LocalScale = _viewHandScale * WeaponViewSpin.ViewScale;
        weapon.Owner.SetActive(true);
        _weaponView = weapon;
        _rotationTween = WeaponViewSpin.Start(weapon.Transform);
    }
}
