using System;
using Tollbridge.Engine;

namespace Tollbridge.Game.Core;

/// <summary>A goal channel carrying (current, total). Only code listens to it, so a plain event will do.</summary>
public class IntIntEventMediator : DataAsset
{
    private Action<int, int>? _valueChanged;

    public event Action<int, int>? ValueChanged
    {
        add => _valueChanged += value;
        remove => _valueChanged -= value;
    }

    public virtual void OnValueChanged(int value1, int value2) => _valueChanged?.Invoke(value1, value2);
}
