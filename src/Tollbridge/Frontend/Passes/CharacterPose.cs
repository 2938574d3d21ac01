namespace Tollbridge.Frontend.Passes;

/// <summary>
/// A character's pose: joint angles in degrees (positive pitch swings a limb forward) and offsets in
/// units of the character's height, about the joints of <see cref="CharacterRig"/>.
/// </summary>
internal struct CharacterPose
{
    public float Bob;
    public float Lean;
    public float Twist;
    public float LeftLeg;
    public float RightLeg;
    public float LeftArm;
    public float RightArm;
    /// <summary>Sideways lift of the arms, outwards positive.</summary>
    public float LeftArmOut;
    public float RightArmOut;
    /// <summary>0 standing, 1 lying flat on the back.</summary>
    public float Fall;
    /// <summary>How far the right arm, and what its hand holds, has turned from where it rests with this weapon (degrees of pitch).</summary>
    public float HeldSwing;
}
