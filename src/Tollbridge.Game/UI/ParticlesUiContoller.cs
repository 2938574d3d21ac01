namespace Tollbridge.Game.UI;

/// <summary>A HUD effect that bursts when its channel is raised; authored on other widgets than <see cref="UIParticleController"/>, same behaviour.</summary>
public sealed class ParticlesUiContoller : AbstractChannelParticleController
{
}
