using System;
using System.Numerics;

namespace Tollbridge.Content.Levels;

/// <summary>
/// A bridge from island <see cref="From"/> to island <see cref="To"/>, straight from edge to edge.
/// With a <see cref="Zone"/> it is closed until that pay zone's purchase completes; without one it is open.
/// <see cref="Start"/> and <see cref="End"/> are worked out by the loader from the two islands.
/// </summary>
public sealed record BridgeDefinition(string Path, string Id, string From, string To, float Width, string? Zone)
{
    /// <summary>Where the deck leaves the first island (a little inside its edge, so the ground joins up).</summary>
    public Vector2 Start { get; init; }

    /// <summary>Where the deck reaches the second island.</summary>
    public Vector2 End { get; init; }

    public float Length => Vector2.Distance(Start, End);

    /// <summary>Whether a point lies on the deck, at least <paramref name="margin"/> inside its sides.</summary>
    public bool Contains(Vector2 point, float margin)
    {
        var along = End - Start;
        var length = along.Length();
        if (length < 1e-4f)
        {
            return false;
        }

        var direction = along / length;
        var d = point - Start;
        var t = Vector2.Dot(d, direction);
        var side = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
        return t >= 0f && t <= length && side <= Width * 0.5f - margin;
    }
}
