using Tollbridge.Engine;

namespace Tollbridge.Tests.Autoplay;

/// <summary>Stops the game's clock for good, as a screen nobody can press would.</summary>
internal sealed class Standstill : Behaviour
{
    protected override void Update() => World.Time.TimeScale = 0f;
}
