using System;
using Tollbridge.Engine;
using Tollbridge.Engine.Input;

namespace Tollbridge.Replay;

/// <summary>Passes the stick on unchanged and writes down every frame's axes and frame length.</summary>
public sealed class RecordingJoystickSource : IJoystickSource
{
    private readonly IJoystickSource _inner;
    private readonly World _world;
    private readonly JoystickRecording _recording;

    public RecordingJoystickSource(IJoystickSource inner, World world, JoystickRecording recording)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(recording);
        _inner = inner;
        _world = world;
        _recording = recording;
    }

    public JoystickState Read()
    {
        JoystickState state;
        try
        {
            state = _inner.Read();
        }
        catch (Exception)
        {
            // The world reads a failed source as rest; so does the replay, frame for frame.
            _recording.Add(new RecordedFrame(0f, 0f, _world.Time.UnscaledDeltaTime));
            throw;
        }

        _recording.Add(new RecordedFrame(state.Axes.X, state.Axes.Y, _world.Time.UnscaledDeltaTime));
        return state;
    }
}
