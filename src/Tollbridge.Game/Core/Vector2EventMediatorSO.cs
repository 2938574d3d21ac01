using System.Numerics;

namespace Tollbridge.Game.Core;

/// <summary>Carries the joystick's movement direction.</summary>
public sealed class Vector2EventMediatorSO : GenericEventMediatorSO<Vector2>
{
}
