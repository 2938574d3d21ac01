namespace Tollbridge.Frontend.Audio;

/// <summary>The game's short sounds, each made in code at start-up.</summary>
internal enum SoundEffect
{
    PickUp,
    PayTick,
    Purchase,
    Hit,
    Death,
    Capture,
    Win,
    Lose,
    Gunshot,
    ShotgunBlast,
    RifleCrack,
}
