using System;
using System.Numerics;
using Tollbridge.Engine.Input;

namespace Tollbridge.Replay;

/// <summary>Plays a recording's axes back, one frame per read; past its end the stick rests.</summary>
public sealed class ReplayJoystickSource : IJoystickSource
{
    private readonly JoystickRecording _recording;
    private int _next;

    public ReplayJoystickSource(JoystickRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        _recording = recording;
    }

    /// <summary>Frames not yet played.</summary>
    public bool HasNext => _next < _recording.Frames.Count;

    /// <summary>How long the next frame was when it was recorded: the world is ticked by that, so time runs as it ran.</summary>
    public float NextDelta(float fallback) => HasNext ? _recording.Frames[_next].Delta : fallback;

    public JoystickState Read()
    {
        if (!HasNext)
        {
            return default;
        }

        var f = _recording.Frames[_next++];
        return new JoystickState(new Vector2(f.Horizontal, f.Vertical));
    }
}
