using Tollbridge.Engine;
using Tollbridge.Engine.Tweens;
using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Economy;

/// <summary>
/// A free weapon store, the capture reward of an enemy spawner: it hands out a fixed number of weapons
/// of its spawner's kind for nothing, one companion per payment, and then switches itself off. It starts
/// switched off; the reward gives it its factory and count and switches it on.
/// </summary>
public sealed class FreeWeaponPurchaseController : AbstractPurchaseController
{
    private WeaponSpawner? _weaponSpawner;
    private Tween _rotationTween;
    private AbstractWeapon? _currentWeaponView;
    private int _weaponCount;
    private WeaponFactory? _viewFactory;
    private bool _listening;

    /// <summary>The zone hands out weapons; set by the capture reward.</summary>
    public bool IsEnabled { get; set; }

    public WeaponSpawner? WeaponSpawner
    {
        get => _weaponSpawner;
        init => _weaponSpawner = value;
    }

    /// <summary>Weapons left; 0 or less switches the zone off.</summary>
    public int WeaponCount
    {
        get => _weaponCount;
        set
        {
            _weaponCount = value;
            if (_weaponCount <= 0)
            {
                DisableStore();
            }
        }
    }

    /// <summary>The display copy turning above the zone, a child of it; null before the first view.</summary>
    public AbstractWeapon? CurrentWeaponView => _currentWeaponView;

    public Tween RotationTween => _rotationTween;

    public override int Price => 0;

    public override bool PurchasePaid => false;

    public override bool IsFullPriceRequired => true;

    public override bool IsPurchasable => _weaponSpawner.IsAlive() && _weaponSpawner!.CanSpawn() && _weaponCount > 0 && IsEnabled;

    /// <summary>Whatever is paid, one companion is armed and one weapon fewer is left.</summary>
    public override void Pay(int moneyCount)
    {
        if (_weaponSpawner.IsAlive())
        {
            _weaponSpawner!.SpawnWeapon();
        }

        _weaponCount--;
        if (_weaponCount <= 0)
        {
            DisableStore();
        }
    }

    /// <summary>Replaces the display copy with one of the spawner's current kind, turning above the zone.</summary>
    public void SetWeaponView()
    {
        HideWeaponView();
        // A copy replaced is never shown again.
        if (_currentWeaponView.IsAlive())
        {
            _currentWeaponView!.Owner.Destroy();
        }

        _currentWeaponView = null;
        if (!_weaponSpawner.IsAlive())
        {
            return;
        }

        _viewFactory = _weaponSpawner!.WeaponFactory;
        var weapon = _weaponSpawner.GetWeapon();
        if (weapon is null)
        {
            return;
        }

        // A copy of its own, so the pool's weapon stays free for the squad.
        var view = World.Instantiate(weapon, Transform);
        view.Transform.SetPositionAndRotation(Transform.Position + WeaponViewSpin.Lift, System.Numerics.Quaternion.Identity);
        view.Transform.LocalScale *= WeaponViewSpin.ViewScale;
        view.Owner.SetActive(true);
        _currentWeaponView = view;
        _rotationTween = WeaponViewSpin.Start(view.Transform);
    }

    /// <summary>Switches the zone's object off, then its display copy.</summary>
    public void DisableStore()
    {
        if (this.IsAlive())
        {
            Owner.SetActive(false);
        }

        HideWeaponView();
    }

    protected override void Awake()
    {
        base.Awake();
        SetWeaponView();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Listen(true);
        if (!_weaponSpawner.IsAlive())
        {
            return;
        }

        // The factory may have changed while the zone was off and not listening.
        if (!ReferenceEquals(_viewFactory, _weaponSpawner!.WeaponFactory) || !_currentWeaponView.IsAlive())
        {
            SetWeaponView();
        }
        else if (!_currentWeaponView!.Owner.ActiveSelf)
        {
            // Shown again after the store was switched off: the same copy turns again.
            _currentWeaponView.Owner.SetActive(true);
            _rotationTween = WeaponViewSpin.Start(_currentWeaponView.Transform);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Listen(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Listen(false);
        _rotationTween.Kill();
        _rotationTween = default;
    }

    private void HideWeaponView()
    {
        _rotationTween.Kill();
        _rotationTween = default;
        if (_currentWeaponView.IsAlive())
        {
            _currentWeaponView!.Owner.SetActive(false);
        }
    }

    private void Listen(bool listen)
    {
        if (listen == _listening || !_weaponSpawner.IsAlive())
        {
            return;
        }

        if (listen)
        {
            _weaponSpawner!.WeaponFactoryChanged += SetWeaponView;
        }
        else
        {
            _weaponSpawner!.WeaponFactoryChanged -= SetWeaponView;
        }

        _listening = listen;
    }
}
