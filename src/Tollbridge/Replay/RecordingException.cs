using System;

namespace Tollbridge.Replay;

/// <summary>A recording that cannot be replayed: the message names the file, and the line where it went wrong.</summary>
public sealed class RecordingException : Exception
{
    public RecordingException()
    {
    }

    public RecordingException(string message)
        : base(message)
    {
    }

    public RecordingException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
