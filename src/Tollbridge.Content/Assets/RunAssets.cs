using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Assets;

/// <summary>
/// The data assets of one run (the channels, for now): made on first use and kept in the world's
/// services, so every scene of the run, and the runner's report, share the same assets.
/// </summary>
public static class RunAssets
{
    public static EventChannels Channels(World world)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        var channels = world.Services.Get<EventChannels>();
        if (channels is null)
        {
            channels = new EventChannels();
            world.Services.Set(channels);
        }

        return channels;
    }
}
