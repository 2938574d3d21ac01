using System;
using Tollbridge.Game.Core;

namespace Tollbridge.Autoplay;

/// <summary>
/// The goal rows as the HUD shows them: what each goal channel last announced as (current, total). The bot
/// reads these numbers the way a player reads the bars, to know what still has to be done.
/// </summary>
public sealed class GoalBoard : IDisposable
{
    private readonly IntIntEventMediator[] _channels;
    private readonly Action<int, int>[] _listeners;
    private readonly int[] _current;
    private readonly int[] _total;

    public GoalBoard(EventChannels channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        _channels = new[]
        {
            channels.SpawnersCapturedGoal,
            channels.CompanionsHiredGoal,
            channels.CompanionsArmedGoal,
            channels.MoneySpentGoal,
            channels.StoresOpenedGoal,
            channels.VaultsOpenedGoal,
            channels.MoneyCollectedGoal,
        };
        _current = new int[_channels.Length];
        _total = new int[_channels.Length];
        _listeners = new Action<int, int>[_channels.Length];
        for (var i = 0; i < _channels.Length; i++)
        {
            var row = i;
            _listeners[i] = (current, total) =>
            {
                _current[row] = current;
                _total[row] = total;
            };
            _channels[i].ValueChanged += _listeners[i];
        }
    }

    public bool NeedsCaptures => Open(0);

    public bool NeedsHires => Open(1);

    public bool NeedsArmed => Open(2);

    public bool NeedsSpending => Open(3);

    public bool NeedsStores => Open(4);

    public bool NeedsVaults => Open(5);

    public bool NeedsCollecting => Open(6);

    /// <summary>A new level announces its own goals; what the last one said no longer holds.</summary>
    public void Clear()
    {
        Array.Clear(_current);
        Array.Clear(_total);
    }

    public void Dispose()
    {
        for (var i = 0; i < _channels.Length; i++)
        {
            _channels[i].ValueChanged -= _listeners[i];
        }
    }

    private bool Open(int row) => _total[row] > 0 && _current[row] < _total[row];
}
