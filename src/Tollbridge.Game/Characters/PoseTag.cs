using Tollbridge.Game.Weapons;

namespace Tollbridge.Game.Characters;

/// <summary>
/// The tag a character graph's state carries: its pose and, for states made for one weapon kind (the
/// attacks), that kind. States that show whatever is held leave the kind open. Tag 0 is untagged.
/// </summary>
public readonly struct PoseTag
{
    private const int KindSlots = 8;
    private const int AnyKind = KindSlots - 1;

    private PoseTag(AnimationPose pose, int kind)
    {
        Pose = pose;
        Value = 1 + ((int)pose * KindSlots) + kind;
    }

    public AnimationPose Pose { get; }

    /// <summary>The number to put in <c>AnimatorState.Tag</c>.</summary>
    public int Value { get; }

    /// <summary>Whether the state is made for one weapon kind (<see cref="Weapon"/>).</summary>
    public bool HasWeapon => Value > 0 && (Value - 1) % KindSlots != AnyKind;

    /// <summary>The kind the state is made for; bare hands when it shows whatever is held.</summary>
    public WeaponType Weapon => HasWeapon ? (WeaponType)((Value - 1) % KindSlots) : WeaponType.Unarmed;

    /// <summary>A state that shows the pose with the weapon held now.</summary>
    public static PoseTag Of(AnimationPose pose) => new(pose, AnyKind);

    /// <summary>A state made for one weapon kind; a number outside the kinds leaves the kind open.</summary>
    public static PoseTag Of(AnimationPose pose, WeaponType weapon) =>
        new(pose, weapon is >= WeaponType.Unarmed and <= WeaponType.Rifle ? (int)weapon : AnyKind);

    /// <summary>Reads a state's tag; false for untagged states and numbers no pose gave.</summary>
    public static bool TryRead(int value, out PoseTag tag)
    {
        tag = default;
        if (value <= 0)
        {
            return false;
        }

        var pose = (value - 1) / KindSlots;
        var kind = (value - 1) % KindSlots;
        if (pose > (int)AnimationPose.Death || (kind != AnyKind && kind > (int)WeaponType.Rifle))
        {
            return false;
        }

        tag = new PoseTag((AnimationPose)pose, kind);
        return true;
    }
}
