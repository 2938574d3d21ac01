using System.Numerics;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine.Rendering;

/// <summary>
/// A burst of particles that the front end draws from these settings: <see cref="BurstCount"/> particles
/// thrown out from the object at <see cref="Speed"/>, shrinking over <see cref="Duration"/>. Nothing in
/// the game reads particles back, so the engine only keeps the clock of the current play.
/// </summary>
public sealed class ParticleEffect : Component
{
    private double _startedAt;
    private bool _playing;

    /// <summary>Plays every time its object turns active (also at creation).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds one burst lasts; with <see cref="Loop"/> a new burst follows each time it ends.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public ColorRgba Color { get; set; } = ColorRgba.White;

    public int BurstCount { get; set; } = 12;

    /// <summary>Diameter of one particle at the start of its life, in metres.</summary>
    public float Size { get; set; } = 0.2f;

    /// <summary>How fast particles leave the centre, in metres per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Downward pull in metres per second squared (0 for a flat puff).</summary>
    public float Gravity { get; set; } = 4f;

    /// <summary>Screen-space effects keep going while the game is slowed to a standstill.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Counts plays; the front end seeds each burst's scatter with it so a replay looks the same.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Where the last play began, in world space: a pooled effect moved after playing stays where it burst.</summary>
    public Vector3 PlayPosition { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (!_playing)
            {
                return false;
            }

            if (Loop || Elapsed < Duration)
            {
                return true;
            }

            _playing = false;
            return false;
        }
    }

    /// <summary>Seconds since the current play began (0 when stopped).</summary>
    public float Elapsed => _playing ? (float)(Now - _startedAt) : 0f;

    /// <summary>0..1 through the current burst; looping effects restart at 0 each burst.</summary>
    public float NormalizedTime
    {
        get
        {
            if (!IsPlaying || Duration <= 0f)
            {
                return 0f;
            }

            var t = Elapsed / Duration;
            return Loop ? t - System.MathF.Floor(t) : MathUtil.Clamp01(t);
        }
    }

    private double Now => UseUnscaledTime ? World.Time.RealTimePrecise : World.Time.TimeNowPrecise;

    /// <summary>Starts a new burst, even if one is showing: repeated plays restart it.</summary>
    public void Play()
    {
        if (IsDestroyed)
        {
            return;
        }

        _startedAt = Now;
        _playing = true;
        PlayCount++;
        PlayPosition = Transform.Position;
    }

    public void Stop() => _playing = false;

    internal override void HandleActivated()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    internal override void HandleDeactivated() => _playing = false;

    internal override void HandleDestroyed() => _playing = false;
}
