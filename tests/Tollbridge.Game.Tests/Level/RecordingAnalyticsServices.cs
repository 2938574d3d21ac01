/*
 * Writes the calls of three services as text lines in one list, so a test can check their order
 * across services. InstallInto registers the same instance under all three interfaces.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Tollbridge.Engine.Services;

namespace Tollbridge.Game.Tests.Level;

/// <summary>Both analytics services and the social SDK in one, writing every call to one list.</summary>
public sealed class RecordingAnalyticsServices(List<string>? calls = null) : IAnalyticsService, IProgressAnalyticsService, ISocialSdk
{
    /// <summary>
    /// Passing a list in lets other recorders share it.
    /// </summary>
    public List<string> Calls { get; } = calls ?? new();

    public bool IsAvailable { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        // The type name tells 3 from "3": a level of 3 becomes "level=3(Int32)", and a null value
        // "level=()".
        var text = parameters is null ? string.Empty : string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}({p.Value?.GetType().Name})"));
        Calls.Add($"report {eventName} {text}");
    }

    public void Flush() => Calls.Add("flush");

    public void Initialize() => Calls.Add("progress init");

    public void RecordEvent(string eventId) => Calls.Add("record " + eventId);

    public void Initialize(Action? onInitialized = null)
    {
        IsInitialized = true;
        // Only the callback's presence is noted; it is not invoked.
        Calls.Add(onInitialized is null ? "social init" : "social init with callback");
    }

    public void LogAppEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null) => Calls.Add("social " + eventName);

    public void InstallInto(Tollbridge.Engine.World world)
    {
        world.Services.Set<IAnalyticsService>(this);
        world.Services.Set<IProgressAnalyticsService>(this);
        world.Services.Set<ISocialSdk>(this);
    }
}
