namespace Tollbridge.Engine.Navigation;

/// <summary>What kind of ground a walk cell is: islands are the main ground, bridges join them.</summary>
public enum NavArea
{
    None = 0,
    Island = 1,
    Bridge = 2,
}
