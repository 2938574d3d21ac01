/*
 * Names what a vault does on opening; DisableOnOpen is the default.
 */
namespace Tollbridge.Game.Economy;

public enum VaultBehaviourType
{
    DisableOnOpen = 0,
}
