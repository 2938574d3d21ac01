using Tollbridge.Engine;
using Tollbridge.Game.Core;

namespace Tollbridge.Content.Assets;

/// <summary>
/// The data assets of one run (the channels and the player's record): made on first use and kept in the
/// world's services, so every scene of the run, and the runner's report, share the same assets.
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

    /// <summary>
    /// The run's player record, made by <paramref name="create"/> on first use. A record whose base values
    /// differ from what <paramref name="create"/> makes is replaced: a level that tunes the player
    /// differently starts from its own base values, and each level re-initialises the record anyway.
    /// </summary>
    public static PlayerData PlayerData(World world, System.Func<PlayerData> create)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        System.ArgumentNullException.ThrowIfNull(create);
        var data = world.Services.Get<PlayerData>();
        var wanted = create();
        if (data is null || !SameBase(data, wanted))
        {
            world.Services.Set(wanted);
            return wanted;
        }

        return data;
    }

    private static bool SameBase(PlayerData a, PlayerData b) =>
        a.BaseHealth.Equals(b.BaseHealth) && a.DamageMultiplier.Equals(b.DamageMultiplier)
        && a.BaseCompanionCount == b.BaseCompanionCount && a.BaseMaxMoneyCount == b.BaseMaxMoneyCount;
}
