using Tollbridge.Engine;

namespace Tollbridge.Game.Characters;

/// <summary>Shows whether a companion is hired.</summary>
public abstract class AbstractCompanionMaterialController : Behaviour
{
    public abstract void ChangeMaterial(Companion c);
}
