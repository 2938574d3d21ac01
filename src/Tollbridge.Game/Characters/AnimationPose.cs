namespace Tollbridge.Game.Characters;

/// <summary>What an animator state shows of a character; each state of a character graph carries one in its tag.</summary>
public enum AnimationPose
{
    Idle = 0,
    Run = 1,
    Attack = 2,
    Death = 3,
}
