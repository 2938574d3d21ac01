using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Services;

/// <summary>The social network's SDK: the game only starts it, which counts the app's activation.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Initialize(Action? onInitialized = null);

    void LogAppEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null);
}
