namespace Tollbridge.Frontend;

/// <summary>The families of animator states a character's pose is made from.</summary>
internal enum PoseKind
{
    Idle,
    Run,
    Attack,
    Death,
}
