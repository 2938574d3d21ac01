namespace Tollbridge.Engine.Physics;

/// <summary>Base of every collider. (Trigger physics is being built on top of this.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;
}
