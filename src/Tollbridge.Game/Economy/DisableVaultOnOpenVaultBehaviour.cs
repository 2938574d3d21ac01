/*
 * Switches off the object given at construction when OpenVault commits it, before VaultOpened is
 * raised.
 */
using Tollbridge.Engine;

namespace Tollbridge.Game.Economy;

/// <summary>The closed vault disappears when it opens.</summary>
public sealed class DisableVaultOnOpenVaultBehaviour : VaultBehaviour
{
    private readonly SceneObject? _vault;

    public DisableVaultOnOpenVaultBehaviour(SceneObject? vault) => _vault = vault;

    /// <summary>
    /// A null vault makes this a no-op.
    /// </summary>
    public override void CommitBehaviour() => _vault?.SetActive(false);
}
