namespace Tollbridge.Game.Economy;

/// <summary>What a vault does to itself when it opens.</summary>
public abstract class VaultBehaviour
{
    public abstract void CommitBehaviour();
}
