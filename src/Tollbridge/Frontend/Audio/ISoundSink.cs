namespace Tollbridge.Frontend.Audio;

/// <summary>Where the cues send their sounds: the speakers, or a recorder in tests.</summary>
internal interface ISoundSink
{
    /// <summary>Plays <paramref name="effect"/> once at <paramref name="pitch"/> times its pitch (1 unchanged).</summary>
    void Play(SoundEffect effect, float pitch);
}
