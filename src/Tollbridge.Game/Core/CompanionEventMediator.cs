/*
 * Raises the inherited event with a companion; hires and removals use separate instances.
 */
using Tollbridge.Game.Characters;

namespace Tollbridge.Game.Core;

public sealed class CompanionEventMediator : GenericEventMediatorSO<Companion>
{
}
