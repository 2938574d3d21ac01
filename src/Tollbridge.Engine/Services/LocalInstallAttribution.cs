using System.Collections.Generic;
using Tollbridge.Engine.Storage;

namespace Tollbridge.Engine.Services;

/// <summary>
/// Install attribution, kept locally: the first start writes a marker file, and every start logs a line
/// saying whether it was the first.
/// </summary>
public sealed class LocalInstallAttribution : IInstallAttribution
{
    public const string ServiceName = "attribution";
    public const string MarkerFileName = "install.json";

    private readonly AnalyticsLog _log;
    private readonly SaveStore _store;
    private readonly ServiceSettings _settings;

    public LocalInstallAttribution(AnalyticsLog log, SaveStore store, ServiceSettings settings)
    {
        _log = log ?? throw new System.ArgumentNullException(nameof(log));
        _store = store ?? throw new System.ArgumentNullException(nameof(store));
        _settings = settings ?? throw new System.ArgumentNullException(nameof(settings));
    }

    public bool IsStarted { get; private set; }

    public bool IsFirstLaunch { get; private set; }

    public void Start()
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        IsFirstLaunch = !_store.Exists(MarkerFileName);
        if (IsFirstLaunch)
        {
            // Losing the marker only means the next start also counts as first; not worth stopping for.
            _store.TryWriteText(MarkerFileName, "{\"installed\": true}\n", out _);
        }

        if (_settings.AnalyticsEnabled)
        {
            _log.Append(ServiceName, "start", null, new Dictionary<string, object?>(1) { ["firstLaunch"] = IsFirstLaunch });
        }
    }
}
