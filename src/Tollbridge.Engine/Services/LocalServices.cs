using System;
using Tollbridge.Engine.Storage;

namespace Tollbridge.Engine.Services;

/// <summary>Puts the desktop build's local services into a world: what the executable does at start-up.</summary>
public static class LocalServices
{
    /// <summary>
    /// Creates the data folder when missing and registers the data folder, the save store, the settings and
    /// every local service. Settings default to <c>settings.json</c> and the environment.
    /// </summary>
    public static ServiceRegistry Install(World world, DataFolder folder, ServiceSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(folder);
        folder.EnsureExists();
        settings ??= ServiceSettings.Load(folder);
        var store = new SaveStore(folder);
        store.CleanUpTemporaryFiles();
        var log = new AnalyticsLog(folder, world);
        var ads = new LocalInterstitialAds(world, settings);

        var services = world.Services;
        services.Set(folder);
        services.Set(store);
        services.Set(settings);
        services.Set(log);
        services.Set<IInterstitialAds>(ads);
        services.Set<IAdOverlay>(ads);
        services.Set<IAnalyticsService>(new LocalAnalyticsService(log, settings));
        services.Set<IProgressAnalyticsService>(new LocalProgressAnalyticsService(log, settings));
        services.Set<ISocialSdk>(new LocalSocialSdk(log, settings));
        services.Set<IInstallAttribution>(new LocalInstallAttribution(log, store, settings));
        return services;
    }
}
