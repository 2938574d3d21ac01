using System.Collections.Generic;
using Tollbridge.Engine;

namespace Tollbridge.Game.Economy;

/// <summary>Hands out pooled resources; the caller places and activates them.</summary>
public abstract class AbstractFactory : Behaviour
{
    public const int DefaultStartSize = 10;

    protected int _startSize = DefaultStartSize;

    /// <summary>How many resources the pool makes at start.</summary>
    public int StartSize
    {
        get => _startSize;
        init => _startSize = value < 0 ? 0 : value;
    }

    public abstract AbstractResource? GetResource();

    /// <summary>Every resource the factory has made so far, handed out or not; none when it makes none ahead.</summary>
    public virtual IReadOnlyList<AbstractResource>? Made => null;
}
