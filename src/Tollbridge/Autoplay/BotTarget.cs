using System.Numerics;

namespace Tollbridge.Autoplay;

/// <summary>One place the bot walks to: why, where, what is there (its instance id, 0 for none) and how close is close enough.</summary>
public readonly struct BotTarget
{
    public BotTarget(BotIntent intent, Vector3 position, long id, float stopRadius)
    {
        Intent = intent;
        Position = position;
        Id = id;
        StopRadius = stopRadius;
    }

    public BotIntent Intent { get; }

    public Vector3 Position { get; }

    public long Id { get; }

    public float StopRadius { get; }
}
