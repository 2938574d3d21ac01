namespace Tollbridge.Replay;

/// <summary>One frame of a recording: the stick's axes and how long the frame was (seconds, as the world was ticked).</summary>
public readonly record struct RecordedFrame(float Horizontal, float Vertical, float Delta);
