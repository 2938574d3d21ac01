using Tollbridge.Game.Core;

namespace Tollbridge.Game.Tests.Core;

/// <summary>A singleton whose own creation hook replaces the base one, so it is only ever found by search.</summary>
public sealed class LazySingletonProbe : Singleton<LazySingletonProbe>
{
    public bool Awoken { get; private set; }

    protected override void Awake() => Awoken = true;
}
