using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>
/// The names of a rig's animator parameters and states, so one animation driver serves every rig. The
/// defaults are the names the game's own character graph uses.
/// </summary>
public sealed class AnimatorData : DataAsset
{
    private string _idleAnim = "Idle";
    private string _runningAnim = "Run";
    private string _rangedIdleAnim = "RangedIdle";
    private string _meleeIdleAnim = "MeleeIdle";
    private string _rangedTwoHandedTrigger = "RangedTwoHandedAttack";
    private string _meleeTrigger = "MeleeAttack";
    private string _speed = "Speed";
    private string _speedMultiplier = "SpeedMultiplier";
    private string _isAttackingBool = "IsAttacking";
    private string _meleeBool = "IsMelee";
    private string _rangedTwoHandedBool = "IsRangedTwoHanded";
    private string _rangedOneHandedBool = "IsRangedOneHanded";
    private string _weaponTypeInt = "WeaponType";
    private string _isDeadTrigger = "IsDead";
    private string _weaponChangedTrigger = "WeaponChanged";

    public string IdleAnim
    {
        get => _idleAnim;
        init => _idleAnim = value;
    }

    public string RunningAnim
    {
        get => _runningAnim;
        init => _runningAnim = value;
    }

    public string RangedIdleAnim
    {
        get => _rangedIdleAnim;
        init => _rangedIdleAnim = value;
    }

    public string MeleeIdleAnim
    {
        get => _meleeIdleAnim;
        init => _meleeIdleAnim = value;
    }

    public string RangedTwoHandedTrigger
    {
        get => _rangedTwoHandedTrigger;
        init => _rangedTwoHandedTrigger = value;
    }

    public string MeleeTrigger
    {
        get => _meleeTrigger;
        init => _meleeTrigger = value;
    }

    /// <summary>Float: the movement speed, 0 standing to 1 full run.</summary>
    public string Speed
    {
        get => _speed;
        init => _speed = value;
    }

    /// <summary>Float: how fast melee swings play.</summary>
    public string SpeedMultiplier
    {
        get => _speedMultiplier;
        init => _speedMultiplier = value;
    }

    public string IsAttackingBool
    {
        get => _isAttackingBool;
        init => _isAttackingBool = value;
    }

    /// <summary>Bool: bare hands or a melee weapon.</summary>
    public string MeleeBool
    {
        get => _meleeBool;
        init => _meleeBool = value;
    }

    /// <summary>Bool: shotgun or rifle.</summary>
    public string RangedTwoHandedBool
    {
        get => _rangedTwoHandedBool;
        init => _rangedTwoHandedBool = value;
    }

    /// <summary>Bool: gun.</summary>
    public string RangedOneHandedBool
    {
        get => _rangedOneHandedBool;
        init => _rangedOneHandedBool = value;
    }

    /// <summary>Int: the weapon kind's number.</summary>
    public string WeaponTypeInt
    {
        get => _weaponTypeInt;
        init => _weaponTypeInt = value;
    }

    public string IsDeadTrigger
    {
        get => _isDeadTrigger;
        init => _isDeadTrigger = value;
    }

    public string WeaponChangedTrigger
    {
        get => _weaponChangedTrigger;
        init => _weaponChangedTrigger = value;
    }
}
