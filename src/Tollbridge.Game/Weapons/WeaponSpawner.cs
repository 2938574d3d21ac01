using Tollbridge.Engine;
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Weapons;

/// <summary>
/// Stands between one weapon factory and the player's squad: it tells whether a hired companion still
/// lacks the factory's weapon, and arms the first such companion in hiring order, one per call.
/// </summary>
public sealed class WeaponSpawner : Behaviour
{
#pragma warning disable CA1711 // the callback types keep the names the zones and rewards know them by
    public delegate void CompanionArmedEventHandler();

    public delegate void WeaponFactoryChangedEventHandler();
#pragma warning restore CA1711

    public event CompanionArmedEventHandler? CompanionArmed;

    public event WeaponFactoryChangedEventHandler? WeaponFactoryChanged;

    private CompanionHireController? _playerCompanionHireController;
    private WeaponFactory? _weaponFactory;

    /// <summary>The player's squad; looked up in the scene when left unset.</summary>
    public CompanionHireController? PlayerCompanionHireController
    {
        get => _playerCompanionHireController;
        init => _playerCompanionHireController = value;
    }

    public WeaponFactory? WeaponFactory
    {
        get => _weaponFactory;
        init => _weaponFactory = value;
    }

    public bool CanSpawn()
    {
        var squad = Squad();
        if (squad is null || !_weaponFactory.IsAlive())
        {
            return false;
        }

        return FirstLacking(squad) is not null;
    }

    /// <summary>Arms the first companion in hiring order that lacks this kind; its old weapon goes back to its own pool.</summary>
    public void SpawnWeapon()
    {
        var squad = Squad();
        if (squad is null || !_weaponFactory.IsAlive())
        {
            return;
        }

        var companion = FirstLacking(squad);
        if (companion is null)
        {
            return;
        }

        var weapon = _weaponFactory!.GetWeapon();
        if (weapon is null)
        {
            return;
        }

        weapon.Owner.SetActive(true);
        companion.WeaponController!.SetWeapon(weapon);
        CompanionArmed?.Invoke();
    }

    /// <summary>A null factory is ignored and announces nothing.</summary>
    public void SetWeaponFactory(WeaponFactory? weaponFactory)
    {
        if (weaponFactory is null)
        {
            return;
        }

        _weaponFactory = weaponFactory;
        _weaponFactory.Init();
        WeaponFactoryChanged?.Invoke();
    }

    /// <summary>A weapon of the factory, still inactive; null without a factory.</summary>
    public AbstractWeapon? GetWeapon() => _weaponFactory.IsAlive() ? _weaponFactory!.GetWeapon() : null;

    public int GetWeaponPrice() =>
        _weaponFactory.IsAlive() && _weaponFactory!.WeaponToSpawn.IsAlive() ? _weaponFactory.GetPrice() : 0;

    /// <summary>True when <paramref name="companion"/> already holds this factory's kind, told apart by weapon name.</summary>
    public bool HasWeapon(Companion companion)
    {
        var holder = companion?.WeaponController;
        var template = _weaponFactory.IsAlive() ? _weaponFactory!.WeaponToSpawn : null;
        if (!holder.IsAlive() || template is null)
        {
            return false;
        }

        return string.Equals(holder!.CurrentWeapon.WeaponName, template.WeaponName, System.StringComparison.Ordinal);
    }

    protected override void Awake()
    {
        Squad();
        if (_weaponFactory.IsAlive())
        {
            _weaponFactory!.Init();
        }
    }

    /// <summary>
    /// The squad, looked up again while it is missing: a zone built before the player would otherwise
    /// never arm anybody.
    /// </summary>
    private CompanionHireController? Squad()
    {
        if (!_playerCompanionHireController.IsAlive())
        {
            _playerCompanionHireController = World.FindObjectOfType<CompanionHireController>();
        }

        return _playerCompanionHireController;
    }

    private Companion? FirstLacking(CompanionHireController squad)
    {
        var companions = squad.Companions;
        for (var i = 0; i < companions.Count; i++)
        {
            var companion = companions[i];
            // A companion without a weapon holder can never hold this kind, and cannot be armed either.
            if (companion.IsAlive() && companion.WeaponController.IsAlive() && !HasWeapon(companion))
            {
                return companion;
            }
        }

        return null;
    }
}
