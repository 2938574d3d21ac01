using System.Numerics;

namespace Tollbridge.Game.Economy;

/// <summary>One place of a production grid and the resource lying on it (null when free).</summary>
public struct ResourcePlace
{
    public ResourcePlace(Vector3 position)
    {
        Position = position;
        Resource = null;
    }

    public Vector3 Position { get; }

    public AbstractResource? Resource { get; set; }
}
