namespace Tollbridge.Game.UI;

/// <summary>A HUD effect that bursts when its channel is raised.</summary>
public sealed class UIParticleController : AbstractChannelParticleController
{
}
