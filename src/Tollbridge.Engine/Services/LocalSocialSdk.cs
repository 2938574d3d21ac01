/*
 * Logs the app's activation once per instance and passes named events straight to the shared
 * AnalyticsLog. Both obey the analytics switch, and LogAppEvent works whether or not Initialize
 * has run.
 */
using System;
using System.Collections.Generic;

namespace Tollbridge.Engine.Services;

/// <summary>The social network's SDK, kept locally: starting it logs the app's activation.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public const string ServiceName = "social";

    private readonly AnalyticsLog _log;
    private readonly ServiceSettings _settings;

    public LocalSocialSdk(AnalyticsLog log, ServiceSettings settings)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onInitialized = null)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            if (_settings.AnalyticsEnabled)
            {
                _log.Append(ServiceName, "activateApp");
            }
        }

        // Runs on every call, not just the first, and before Initialize returns. It also runs when
        // analytics is off, so a caller can safely continue its start-up from here.
        onInitialized?.Invoke();
    }

    public void LogAppEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (!_settings.AnalyticsEnabled || string.IsNullOrEmpty(eventName))
        {
            return;
        }

        _log.Append(ServiceName, eventName, parameters);
    }
}
