/*
 * Passes each bool to the inherited event, without comparing it to the last.
 */
namespace Tollbridge.Game.Core;

public sealed class BoolEventMediator : GenericEventMediatorSO<bool>
{
}
