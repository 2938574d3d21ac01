using System;
using Tollbridge.Engine.Input;

namespace Tollbridge.Autoplay;

/// <summary>
/// The stick as the world reads it: the bot's (or a replay's) until the player takes it over, then the
/// player's for the rest of the run. A recording wraps this, so it records whoever steers.
/// </summary>
public sealed class SteeringSwitch : IJoystickSource
{
    private IJoystickSource _current;

    public SteeringSwitch(IJoystickSource first)
    {
        ArgumentNullException.ThrowIfNull(first);
        _current = first;
    }

    public IJoystickSource Current => _current;

    public bool IsTakenOver { get; private set; }

    /// <summary>The player's stick from the next frame on; true the first time only.</summary>
    public bool TakeOver(IJoystickSource player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (IsTakenOver)
        {
            return false;
        }

        IsTakenOver = true;
        _current = player;
        return true;
    }

    public JoystickState Read() => _current.Read();
}
