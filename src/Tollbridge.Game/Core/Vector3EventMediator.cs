using System.Numerics;

namespace Tollbridge.Game.Core;

/// <summary>Carries a world position.</summary>
public sealed class Vector3EventMediator : GenericEventMediatorSO<Vector3>
{
}
