using System;

namespace Tollbridge.Game.Characters;

/// <summary>A speed source that pushes its changes instead of being read each frame.</summary>
public interface ISpeedChangedNotifier
{
    event Action<float>? SpeedChanged;
}
