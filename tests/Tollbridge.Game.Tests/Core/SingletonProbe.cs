using Tollbridge.Game.Core;

namespace Tollbridge.Game.Tests.Core;

/// <summary>A singleton that keeps the base creation hook.</summary>
public sealed class SingletonProbe : Singleton<SingletonProbe>
{
}
