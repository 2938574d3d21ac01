/*
 * Subscribes to the ads service in its constructor and appends to one shared list as the handlers
 * run, so the list order is the order of arrival. Create it before the actions under test, because
 * earlier events are not caught up. The failure reasons are dropped; only name and time are kept.
 */
using System.Collections.Generic;
using Tollbridge.Engine;
using Tollbridge.Engine.Services;

namespace Tollbridge.Engine.Tests.Services;

/// <summary>Writes down every event of an ads service with the real time it arrived.</summary>
internal sealed class AdsRecorder
{
    public AdsRecorder(World world, IInterstitialAds ads)
    {
        ads.Initialized += () => Events.Add(("Initialized", world.Time.RealTime));
        ads.InterstitialReady += () => Events.Add(("Ready", world.Time.RealTime));
        ads.InterstitialOpened += () => Events.Add(("Opened", world.Time.RealTime));
        ads.InterstitialClosed += () => Events.Add(("Closed", world.Time.RealTime));
        ads.InterstitialLoadFailed += reason => Events.Add(("LoadFailed", world.Time.RealTime));
        ads.InterstitialShowFailed += reason => Events.Add(("ShowFailed", world.Time.RealTime));
    }

    public List<(string Name, float At)> Events { get; } = new();

    /// <summary>
    /// Leaves out the times, for tests that compare only the order of events, and returns a new
    /// array each time.
    /// </summary>
    public string[] Names()
    {
        var names = new string[Events.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Events[i].Name;
        }

        return names;
    }
}
